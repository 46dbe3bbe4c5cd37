/*
 * Runs a frame's rendering against the device, keeping the bound target, the current camera and
 * the live temporaries between calls. A camera's work starts with SetCamera, since camera targets,
 * default temporary sizes and viewports are all read from that camera. TryGetCullParams and Cull
 * then produce the visible set that DrawRenderers and DrawProjectors walk, while Execute replays
 * recorded commands one by one through the private methods for binding, clearing, blitting and
 * drawing. Draws take their shader variant from the material's keywords together with the global
 * ones, so globals must be set before the draw that needs them. Submit flushes and returns the
 * temporaries to their pool, and EndFrame clears whatever would otherwise leak into the next
 * frame.
 */
using System.Numerics;

namespace Vexa.Rendering;

/// <summary>
/// The pipeline's handle on the device for one frame: camera set-up, culling, drawing renderers with filtering,
/// sorting and state overrides, the sky, and the execution of command buffers. Work runs on the device as it is
/// issued; <see cref="Submit"/> ends a camera's work and frees its temporaries.
/// </summary>
public sealed partial class RenderContext
{
    static readonly int mainTexId = ShaderProperties.ToId("_MainTex");
    static readonly int projectorMatrixId = ShaderProperties.ToId("vx_Projector");

    /// <summary>
    /// The one result object that Cull refills and returns, so a caller holding an earlier result
    /// sees it change at the next Cull.
    /// </summary>
    readonly CullResult cull = new();
    /// <summary>
    /// Live temporaries by property id. An id is in this map exactly while it is in temporaryIds,
    /// so both must be changed together.
    /// </summary>
    readonly Dictionary<int, RenderTexture> temporaries = new();
    /// <summary>
    /// The same ids in the order they were first obtained, so that all of them can be released by
    /// index without enumerating the dictionary.
    /// </summary>
    readonly List<int> temporaryIds = new();
    readonly DrawComparer comparer = new();
    readonly Comparison<DrawItem> compare;
    /// <summary>
    /// Scratch planes read by InFrustum and SphereInFrustum. Cull and DrawProjectors both overwrite
    /// them, so they must be extracted again before any new series of tests.
    /// </summary>
    readonly Plane[] planes = new Plane[6];
    /// <summary>
    /// Draw list reused from call to call. It only grows, doubling when full (256, 512, 1024), and
    /// only the first itemCount entries mean anything.
    /// </summary>
    DrawItem[] items = new DrawItem[256];
    int itemCount;
    TargetBinding current;
    /// <summary>
    /// True only after a bind of the camera target. It makes ClearCurrent respect the camera's
    /// rectangle, which for any other target would be the wrong area.
    /// </summary>
    bool currentIsCamera;
    Mesh? fullscreen;
    Mesh? skyCube;
    Material? blitMaterial;
    bool computeWarned;
    /// <summary>
    /// Stays set across command buffers, cameras and Submit until another InvertCulling command or
    /// EndFrame changes it.
    /// </summary>
    bool invertCulling;
    bool instancingWarned;

    public RenderContext(IRenderDevice device)
    {
        Device = device ?? throw new ArgumentNullException(nameof(device));
        // The window counts as bound before the first bind, so CurrentTarget describes something
        // real from the start.
        current.ColorIsBackBuffer = true;
        // One delegate for the life of the context: sorting through an IComparer would make one per call.
        compare = comparer.Compare;
    }

    public IRenderDevice Device { get; }

    /// <summary>The camera of the last <see cref="SetCamera"/>.</summary>
    public Camera? Camera { get; private set; }

    public int SubmitCount { get; private set; }

    /// <summary>Renderer draws issued through <see cref="DrawRenderers(CullResult, ref DrawSettings, ref DrawFilter)"/> since start.</summary>
    public long RendererDrawCount { get; private set; }

    /// <summary>Temporaries obtained by property id and not yet released.</summary>
    public int TemporaryCount => temporaries.Count;

    /// <summary>What is bound now (colour and depth targets).</summary>
    public TargetBinding CurrentTarget => current;

    // --- camera ------------------------------------------------------------------------------

    public void SetCamera(Camera camera)
    {
        // Publishes the camera's matrices and fog as shader globals but binds nothing. A target
        // still has to be set by a command before drawing into the camera's output.
        ArgumentNullException.ThrowIfNull(camera);
        Camera = camera;
        ShaderGlobals.SetViewProjection(camera.ViewMatrix, camera.ProjectionMatrix);
        PublishSceneFog();
    }

    public bool TryGetCullParams(Camera camera, out CullParams p)
    {
        // On false the parameters are left at their defaults and must not be passed to Cull. On
        // true the caller may still adjust them, for example shorten ShadowDistance, which starts
        // at the far plane.
        p = default;
        if (camera == null || !VexaObject.Alive(camera))
            return false;
        p.Camera = camera;
        p.ViewProjection = camera.CullingMatrix;
        p.Position = camera.Transform.Position;
        p.LayerMask = camera.LayerMask;
        p.ShadowDistance = camera.FarPlane;
        p.Options = CullOptions.Lighting | CullOptions.Occlusion | CullOptions.Shadows;
        return true;
    }

    /// <summary>Frustum and layer culling of the registered renderers and lights. The result is reused by the next call.</summary>
    public CullResult Cull(ref CullParams p)
    {
        // Emptied first because the object is shared between calls; without this, renderers and
        // lights of the previous camera would stay in the lists.
        cull.Reset();
        cull.Camera = p.Camera;
        cull.Params = p;
        Camera.ExtractPlanes(p.ViewProjection, planes);
        var renderers = RenderRegistry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // Cleared before the tests so that a renderer rejected now does not keep the flag from
            // an earlier cull. The flag therefore reflects the latest Cull only, not every camera
            // of the frame.
            r.IsVisible = false;
            // Layers are bits: a renderer on layer 5 needs bit 32 in the mask. The cheap tests
            // come before the bounds are asked for.
            if ((p.LayerMask & (1 << r.SceneObject.Layer)) == 0 || r.ForceRenderingOff || r.DrawMesh == null)
                continue;
            var b = r.Bounds;
            if (!InFrustum(b.Center, b.Extents))
                continue;
            r.IsVisible = true;
            cull.Renderers.Add(r);
        }
        var lights = RenderRegistry.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            // Directional lights are exempt from all three tests below, since they have no
            // position or range to cull by, so they are listed even at zero intensity or on a
            // masked layer.
            if (l.Intensity <= 0 && l.Type != LightType.Directional)
                continue;
            if ((p.LayerMask & (1 << l.SceneObject.Layer)) == 0 && l.Type != LightType.Directional)
                continue;
            // Every other type is tested as a sphere of its range. For a spot light that is wider
            // than its cone, so it may be kept while its cone is out of view, but it is not
            // dropped while the cone is in view.
            if (l.Type != LightType.Directional && !SphereInFrustum(l.Transform.Position, l.Range))
                continue;
            var v = new VisibleLight
            {
                Light = l,
                Type = l.Type,
                FinalColor = l.FinalColor,
                LocalToWorld = Matrix4x4.CreateFromQuaternion(l.Transform.Rotation) * Matrix4x4.CreateTranslation(l.Transform.Position),
                Range = l.Range,
                SpotAngle = l.SpotAngle,
            };
            // Keep lights in the order they came alive, whatever the registry's order after removals.
            int at = cull.VisibleLights.Count;
            // Insertion from the back by Sequence. With 3 and 7 in the list, a light of sequence 5
            // steps past 7, stops at 3 and goes in at index 1, giving 3, 5, 7.
            while (at > 0 && cull.VisibleLights[at - 1].Light!.Sequence > l.Sequence)
                at--;
            cull.VisibleLights.Insert(at, v);
        }
        // Runs last, when the light list has its final order and length.
        cull.ResetLightIndexMap();
        return cull;
    }

    /// <summary>
    /// Rejects a box only when it lies wholly behind one of the six planes. A large box near a
    /// frustum corner can pass although it is outside, which costs a draw but never loses a visible
    /// object.
    /// </summary>
    bool InFrustum(Vector3 center, Vector3 extents)
    {
        for (int i = 0; i < 6; i++)
        {
            var n = planes[i].Normal;
            // The corner furthest along the plane's normal: for a normal of (-1, 0, 0) it takes
            // center.X - extents.X. If even that corner is behind the plane, the whole box is.
            var far = center + new Vector3(n.X >= 0 ? extents.X : -extents.X, n.Y >= 0 ? extents.Y : -extents.Y, n.Z >= 0 ? extents.Z : -extents.Z);
            if (planes[i].GetDistanceToPoint(far) < 0)
                return false;
        }
        return true;
    }

    /// <summary>
    /// A sphere is out once its centre is more than the radius behind a plane: with radius 2, a
    /// distance of -1.5 still passes and -2.5 fails. It reads the planes extracted last.
    /// </summary>
    bool SphereInFrustum(Vector3 c, float r)
    {
        for (int i = 0; i < 6; i++)
            if (planes[i].GetDistanceToPoint(c) < -r)
                return false;
        return true;
    }

    // --- renderers ---------------------------------------------------------------------------

    struct DrawItem
    {
        public Renderer Renderer;
        public Material Material;
        public ShaderPass Pass;
        public int SubMesh;
        public int TagOrder;
        public int Queue;
        public float Distance;
    }

    /// <summary>
    /// Orders draw items by the criteria in Flags, most important first, each one deciding only
    /// where those before it tie. Flags must be set before the sort and not change during it.
    /// </summary>
    sealed class DrawComparer : IComparer<DrawItem>
    {
        public SortFlags Flags;

        public int Compare(DrawItem a, DrawItem b)
        {
            int c;
            if ((Flags & SortFlags.Layer) != 0)
            {
                if ((c = a.Renderer.SortingLayerId.CompareTo(b.Renderer.SortingLayerId)) != 0)
                    return c;
                if ((c = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder)) != 0)
                    return c;
            }
            if ((Flags & SortFlags.Queue) != 0 && (c = a.Queue.CompareTo(b.Queue)) != 0)
                return c;
            // Operands are swapped to put the larger distance first, as blending needs: 9 comes
            // before 4. If both distance flags are set, this one wins, because the next is reached
            // only on equal distances.
            if ((Flags & SortFlags.FarToNear) != 0 && (c = b.Distance.CompareTo(a.Distance)) != 0)
                return c;
            if ((Flags & SortFlags.NearToFar) != 0 && (c = a.Distance.CompareTo(b.Distance)) != 0)
                return c;
            // Groups draws by shader and then by material so that equal state ends up adjacent.
            // After a distance sort this only orders items at exactly the same distance.
            if ((Flags & SortFlags.StateChanges) != 0)
            {
                if ((c = a.Pass.Shader.InstanceId.CompareTo(b.Pass.Shader.InstanceId)) != 0)
                    return c;
                if ((c = a.Material.InstanceId.CompareTo(b.Material.InstanceId)) != 0)
                    return c;
            }
            // The last three keys are compared whatever the flags. Span sorting is not stable, so
            // without them items that tie could swap places from frame to frame and flicker.
            if ((c = a.Renderer.Sequence.CompareTo(b.Renderer.Sequence)) != 0)
                return c;
            if ((c = a.SubMesh.CompareTo(b.SubMesh)) != 0)
                return c;
            return a.TagOrder.CompareTo(b.TagOrder);
        }
    }

    public void DrawRenderers(CullResult result, ref DrawSettings settings, ref DrawFilter filter)
    {
        var none = new StateOverride(OverrideMask.None);
        DrawRenderers(result, ref settings, ref filter, ref none);
    }

    public void DrawRenderers(CullResult result, ref DrawSettings settings, ref DrawFilter filter, ref StateOverride stateBlock) =>
        DrawRenderers(result, ref settings, ref filter, ref stateBlock, null);

    /// <summary>
    /// As <see cref="DrawRenderers(CullResult, ref DrawSettings, ref DrawFilter, ref StateOverride)"/>; when the sort
    /// is by sorting layer, <paramref name="interleave"/> draws its own work before each renderer that sorts after it,
    /// and the rest at the end (also when no renderer draws).
    /// </summary>
    public void DrawRenderers(CullResult result, ref DrawSettings settings, ref DrawFilter filter, ref StateOverride stateBlock, ISortingInterleave? interleave)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (settings.PassCount == 0)
        {
            // The interleaved work must still be drawn when there are no passes to look for,
            // because the caller relies on this method to finish it.
            interleave?.DrawRest();
            return;
        }
        // Without the layer sort the orders do not line up: the interleaved work all goes after.
        var between = (settings.Sort & SortFlags.Layer) != 0 ? interleave : null;
        itemCount = 0;
        var overrideMat = settings.OverrideMaterial;
        var list = result.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            // Checked again here although the list is already culled, since a renderer can be
            // switched off between culling and drawing.
            if (!r.IsActiveAndEnabled)
                continue;
            // Two separate masks: the scene object's layer must be in LayerMask, and the
            // renderer's own rendering layers must share at least one bit with the filter's.
            if ((filter.LayerMask & (1 << r.SceneObject.Layer)) == 0 || (r.RenderingLayerMask & filter.RenderingLayerMask) == 0)
                continue;
            var mesh = r.DrawMesh;
            var mats = r.SharedMaterials;
            if (mesh == null || mats.Length == 0)
                continue;
            // Sub-meshes and materials are paired by index and the surplus of either is ignored:
            // three sub-meshes with two materials draw sub-meshes 0 and 1.
            int subs = Math.Min(mesh.SubMeshCount, mats.Length);
            // Negative means not computed yet; a squared distance is never below zero. It is
            // worked out once, for the first item that survives the filters, and shared by the
            // renderer's other items.
            float dist = -1;
            for (int s = 0; s < subs; s++)
            {
                var mat = mats[s];
                if (mat == null || !mat.IsAlive)
                    continue;
                int queue = mat.RenderQueue;
                // The queue tested is that of the renderer's own material, also when an override
                // material draws, so overriding does not change which objects are selected.
                if (!filter.Queues.Contains(queue) || mat.Shader.Lod > Shader.GlobalMaximumLod)
                    continue;
                // Each tag that finds a pass adds an item, so one sub-mesh can be drawn several
                // times in one call. TagOrder keeps those draws in the order the settings list the
                // tags.
                for (int t = 0; t < settings.PassCount; t++)
                {
                    int passIndex = mat.Shader.FindPassByTag(settings.GetPass(t));
                    if (passIndex < 0)
                        continue;
                    var drawMat = mat;
                    var pass = mat.Shader.GetPass(passIndex);
                    // An override replaces material and pass only after the renderer's own shader
                    // was found to have the requested tag, so objects without that pass stay
                    // undrawn.
                    if (overrideMat != null)
                    {
                        // The unsigned cast covers both ends of the range: -1 becomes 4294967295
                        // and fails like an index that is too high. The item is then skipped, not
                        // drawn with its own material.
                        if ((uint)settings.OverridePass >= (uint)overrideMat.PassCount)
                            continue;
                        drawMat = overrideMat;
                        pass = overrideMat.Shader.GetPass(settings.OverridePass);
                    }
                    // Squared distance orders the same way as the distance itself and saves the
                    // square root. It is measured to the centre of the bounds, so the pivot plays
                    // no part.
                    if (dist < 0)
                        dist = Vector3.DistanceSquared(r.Bounds.Center, settings.CameraPosition);
                    if (itemCount == items.Length)
                        Array.Resize(ref items, items.Length * 2);
                    items[itemCount++] = new DrawItem { Renderer = r, Material = drawMat, Pass = pass, SubMesh = s, TagOrder = t, Queue = queue, Distance = dist };
                }
            }
        }
        comparer.Flags = settings.Sort;
        items.AsSpan(0, itemCount).Sort(compare);
        var globals = ShaderGlobals.Keywords;
        for (int i = 0; i < itemCount; i++)
        {
            ref var it = ref items[i];
            // Called before every item with its layer and order, also when several items in a row
            // share them, so the implementation has to remember what it has already drawn.
            between?.DrawBefore(it.Renderer.SortingLayerId, it.Renderer.SortingOrder);
            var bones = it.Renderer.SkinPalette(out int boneCount);
            var variant = it.Pass.GetVariant(it.Material.Keywords, globals);
            // The state is built in a fixed order: the pass's state for this material, then the
            // caller's overrides, then the culling flip, which therefore also applies to a cull
            // mode set by an override. A renderer with a bone palette uses the skinned form of the
            // variant.
            var call = new DrawCall
            {
                Mesh = it.Renderer.DrawMesh!,
                SubMesh = it.SubMesh,
                Variant = bones != null ? variant.Skinned : variant,
                Bones = bones,
                BoneCount = boneCount,
                State = Culled(stateBlock.Apply(it.Pass.StateFor(it.Material))),
                Material = it.Material,
                Block = it.Renderer.BlockSheet,
                ObjectToWorld = it.Renderer.DrawMatrix,
                InstanceCount = 1,
                Source = it.Renderer.SceneObject.Name,
                Queue = it.Queue,
            };
            Device.Draw(in call);
            RendererDrawCount++;
            // Drops the references once drawn; otherwise the reused array would keep renderers,
            // materials and passes reachable until a later call overwrote the slot.
            it = default;
        }
        itemCount = 0;
        interleave?.DrawRest();
    }

    /// <summary>
    /// Draws every running projector's material over the culled renderers inside its frustum (its ignored layers
    /// excepted), each receiver's sub-meshes again with the projector's matrix in "vx_Projector".
    /// </summary>
    public void DrawProjectors(CullResult result)
    {
        // Uses only pass 0 of each projector's material. These draws do not add to
        // RendererDrawCount.
        ArgumentNullException.ThrowIfNull(result);
        var projectors = RenderRegistry.Projectors;
        var globals = ShaderGlobals.Keywords;
        for (int p = 0; p < projectors.Count; p++)
        {
            var projector = projectors[p];
            var material = projector.Material;
            if (material == null || !material.IsAlive || material.PassCount == 0)
                continue;
            var vp = projector.ViewProjection;
            // A single global shared by all projectors, so it has to be set before this
            // projector's draws. The last projector's matrix remains there afterwards.
            ShaderGlobals.Properties.SetMatrix(projectorMatrixId, vp);
            // Replaces the planes left by Cull with the projector's own, which the InFrustum test
            // below then uses.
            Camera.ExtractPlanes(vp, planes);
            var pass = material.Shader.GetPass(0);
            // One variant per projector: it hangs on the projector's material and the globals, not on the receiver.
            var variant = pass.GetVariant(material.Keywords, globals);
            var state = Culled(pass.State);
            var list = result.Renderers;
            for (int i = 0; i < list.Count; i++)
            {
                var r = list[i];
                if (!r.IsActiveAndEnabled || r.ForceRenderingOff || (projector.IgnoreLayers & (1 << r.SceneObject.Layer)) != 0)
                    continue;
                var mesh = r.DrawMesh;
                if (mesh == null)
                    continue;
                var b = r.Bounds;
                if (!InFrustum(b.Center, b.Extents))
                    continue;
                var bones = r.SkinPalette(out int boneCount);
                // At least one sub-mesh is drawn, since the projector brings its own material: a
                // receiver with no materials still gets sub-mesh 0.
                int subs = Math.Max(1, Math.Min(mesh.SubMeshCount, r.SharedMaterials.Length));
                for (int s = 0; s < subs; s++)
                {
                    var call = new DrawCall
                    {
                        Mesh = mesh,
                        SubMesh = s,
                        Variant = bones != null ? variant.Skinned : variant,
                        Bones = bones,
                        BoneCount = boneCount,
                        State = state,
                        Material = material,
                        ObjectToWorld = r.DrawMatrix,
                        InstanceCount = 1,
                        Source = "Projector",
                        Queue = material.RenderQueue,
                    };
                    Device.Draw(in call);
                }
            }
        }
    }

    /// <summary>Draws the scene's sky material around the camera at the far plane.</summary>
    public void DrawSky(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var sky = RenderSettings.Sky;
        if (sky == null || !sky.IsAlive || sky.PassCount == 0)
            return;
        // Built on first use and kept. It is centred on the camera by translation alone, so the
        // sky turns with the view but never comes closer.
        skyCube ??= Mesh.CreateCube(2f);
        skyCube.Name = "SkyCube";
        var pass = sky.Shader.GetPass(0);
        var call = new DrawCall
        {
            Mesh = skyCube,
            Variant = pass.GetVariant(sky.Keywords, ShaderGlobals.Keywords),
            State = pass.State,
            Material = sky,
            ObjectToWorld = Matrix4x4.CreateTranslation(camera.Transform.Position),
            InstanceCount = 1,
            Source = "Sky",
            Queue = sky.RenderQueue,
        };
        Device.Draw(in call);
    }

    // --- command buffers ---------------------------------------------------------------------

    public void Execute(CommandBuffer cmd)
    {
        ArgumentNullException.ThrowIfNull(cmd);
        var list = cmd.Commands;
        for (int i = 0; i < list.Count; i++)
            Execute(list[i], cmd.Name);
    }

    /// <summary>
    /// Runs one recorded command. The fields of a command are shared between kinds, so what Id,
    /// Int0 or Vector holds depends on Kind; targets are resolved here, at execution, not when the
    /// command was recorded.
    /// </summary>
    void Execute(in Command c, string name)
    {
        switch (c.Kind)
        {
            case CommandKind.SetTarget:
                Bind(c.A, c.B, c.Flag0, c.LoadA, c.StoreA, c.LoadB, c.StoreB, name);
                break;
            case CommandKind.Clear:
                // Flag1 asks for colour and Flag0 for depth. The depth value travels in the first
                // matrix element, since the vector is taken by the colour.
                var flags = (c.Flag1 ? ClearFlag.Color : ClearFlag.None) | (c.Flag0 ? ClearFlag.Depth : ClearFlag.None);
                ClearCurrent(flags, c.Vector, c.Matrix.M11);
                break;
            case CommandKind.GetTemporary:
                GetTemporary(c.Id, c.Descriptor, c.Filter);
                break;
            case CommandKind.ReleaseTemporary:
                ReleaseTemporary(c.Id);
                break;
            case CommandKind.Blit:
                Blit(c.A, c.B, c.Material, c.Int0, name);
                break;
            case CommandKind.SetGlobalFloat:
                ShaderGlobals.Properties.SetFloat(c.Id, c.Vector.X);
                break;
            case CommandKind.SetGlobalVector:
                ShaderGlobals.Properties.SetVector(c.Id, c.Vector);
                break;
            case CommandKind.SetGlobalMatrix:
                ShaderGlobals.Properties.SetMatrix(c.Id, c.Matrix);
                break;
            case CommandKind.SetGlobalTexture:
                // Resolves to null for a temporary that has not been obtained, and for a camera
                // that draws to the window.
                ShaderGlobals.Properties.SetTexture(c.Id, Resolve(c.A));
                break;
            case CommandKind.SetGlobalVectorArray:
                ShaderGlobals.Properties.SetVectorArray(c.Id, c.Vectors!);
                break;
            case CommandKind.EnableKeyword:
                ShaderGlobals.Keywords.Set(c.Id, true);
                break;
            case CommandKind.DisableKeyword:
                ShaderGlobals.Keywords.Set(c.Id, false);
                break;
            case CommandKind.SetViewProjection:
                ShaderGlobals.SetViewProjection(c.Matrix, c.Matrix2);
                break;
            case CommandKind.SetViewport:
                Device.SetViewport(new IntRect((int)c.Vector.X, (int)c.Vector.Y, (int)c.Vector.Z, (int)c.Vector.W));
                break;
            case CommandKind.Scissor:
                // Without Flag0 the null rectangle switches the scissor off.
                Device.SetScissor(c.Flag0 ? new IntRect((int)c.Vector.X, (int)c.Vector.Y, (int)c.Vector.Z, (int)c.Vector.W) : null);
                break;
            case CommandKind.DrawMesh:
                DrawMesh(c.Mesh!, c.Matrix, c.Material!, c.Int0, c.Int1, c.Block, name);
                break;
            case CommandKind.DrawInstanced:
                // Id carries the instance count here, not a property.
                DrawInstanced(c.Mesh!, c.Matrices!, c.Id, c.Material!, c.Int0, c.Int1, c.Block, name);
                break;
            case CommandKind.Dispatch:
                // Id carries the third group count, after Int0 and Int1 for the first two.
                Dispatch((ComputeKernel)c.Ref!, c.Int0, c.Int1, c.Id, name);
                break;
            case CommandKind.SetComputeTexture:
                var k = (ComputeKernel)c.Ref!;
                // The texture is stored on the kernel as it resolves now. If the temporary is
                // obtained again as a different texture, the command has to be issued again before
                // dispatching.
                k.Textures[c.Id] = (ResolveTexture(c.A), c.Int0);
                break;
            case CommandKind.SetComputeValue:
                ((ComputeShader)c.Ref!).Properties.SetVector(c.Id, c.Vector);
                break;
            case CommandKind.SetComputeBuffer:
                ((ComputeKernel)c.Ref!).Buffers[c.Id] = (GraphicsBuffer)c.Ref2!;
                break;
            case CommandKind.SetGlobalBuffer:
                ShaderGlobals.Buffers[c.Id] = new BufferBinding((GraphicsBuffer)c.Ref!, c.Int0, c.Int1);
                break;
            case CommandKind.SetGlobalMatrixArray:
                ShaderGlobals.Properties.SetMatrixArray(c.Id, (Matrix4x4[])c.Ref!);
                break;
            case CommandKind.InvertCulling:
                invertCulling = c.Flag0;
                break;
        }
    }

    /// <summary>Faces flip while culling is inverted (mirrored views draw their triangles the other way round).</summary>
    RenderState Culled(RenderState s)
    {
        // Two-sided state is left alone, as there is no face to swap.
        if (invertCulling && s.Cull != CullMode.Off)
            s.Cull = s.Cull == CullMode.Back ? CullMode.Front : CullMode.Back;
        return s;
    }

    void DrawInstanced(Mesh mesh, Matrix4x4[] matrices, int count, Material material, int subMesh, int pass, PropertyBlock? block, string name)
    {
        // Bad indices, a dead material or an empty count skip the draw silently. The unsigned
        // casts make negative indices fail the same comparison as those past the end.
        if (!material.IsAlive || count <= 0 || (uint)pass >= (uint)material.PassCount || (uint)subMesh >= (uint)mesh.SubMeshCount)
            return;
        if (!material.EnableInstancing)
        {
            // Warned once per context for all materials together, so a draw repeated every frame
            // does not flood the log.
            if (!instancingWarned)
            {
                instancingWarned = true;
                Log.Warning($"[RenderContext] {name}: material {material.Name} does not allow instancing; the draw is skipped");
            }
            return;
        }
        var p = material.Shader.GetPass(pass);
        // Each instance takes its transform from the matrix array, so the object matrix is
        // identity and the variant is asked for with instancing on.
        var call = new DrawCall
        {
            Mesh = mesh,
            SubMesh = subMesh,
            Variant = p.GetVariant(material.Keywords, ShaderGlobals.Keywords, true),
            State = Culled(p.State),
            Material = material,
            Block = block is { IsEmpty: false } ? block.Properties : null,
            ObjectToWorld = Matrix4x4.Identity,
            InstanceCount = count,
            Instances = matrices,
            Source = name,
            Queue = material.RenderQueue,
        };
        Device.Draw(in call);
    }

    void Dispatch(ComputeKernel kernel, int x, int y, int z, string name)
    {
        if (!Device.Capabilities.SupportsComputeShaders)
        {
            if (!computeWarned)
            {
                computeWarned = true;
                Log.Warning($"[RenderContext] {name}: compute dispatch skipped, the device has no compute shaders");
            }
            return;
        }
        var call = new DispatchCall { Kernel = kernel, GroupsX = x, GroupsY = y, GroupsZ = z, Source = name };
        Device.Dispatch(in call);
    }

    /// <summary>Any texture a target names: a render texture, a temporary, or a global texture bound under that id.</summary>
    Texture? ResolveTexture(TargetId id) => id.Kind == TargetKind.Temporary && !temporaries.ContainsKey(id.PropertyId)
        ? ShaderGlobals.Properties.GetTexture(id.PropertyId)
        : Resolve(id);

    void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int subMesh, int pass, PropertyBlock? block, string name)
    {
        // Same silent skip as for instanced draws. Blit depends on it too: a pass index its
        // material lacks leaves the destination bound but draws nothing.
        if (!material.IsAlive || (uint)pass >= (uint)material.PassCount || (uint)subMesh >= (uint)mesh.SubMeshCount)
            return;
        var p = material.Shader.GetPass(pass);
        var call = new DrawCall
        {
            Mesh = mesh,
            SubMesh = subMesh,
            Variant = p.GetVariant(material.Keywords, ShaderGlobals.Keywords),
            State = Culled(p.State),
            Material = material,
            Block = block is { IsEmpty: false } ? block.Properties : null,
            ObjectToWorld = matrix,
            InstanceCount = 1,
            Source = name,
            Queue = material.RenderQueue,
        };
        Device.Draw(in call);
    }

    /// <summary>The texture a target names now; null for none or the window.</summary>
    public RenderTexture? Resolve(TargetId id) => id.Kind switch
    {
        TargetKind.Texture => id.Texture,
        TargetKind.Temporary => temporaries.TryGetValue(id.PropertyId, out var rt) ? rt : null,
        TargetKind.CameraTarget => Camera?.OutputTexture,
        _ => null,
    };

    /// <summary>
    /// Turns target ids into textures, records the binding and hands it to the device. A colour
    /// texture that cannot be resolved logs an error and returns before anything changes, so the
    /// previous target stays bound.
    /// </summary>
    void Bind(TargetId color, TargetId depth, bool colorOnly, LoadAction cl, StoreAction cs,
        LoadAction dl, StoreAction ds, string name)
    {
        var b = new TargetBinding { ColorLoad = cl, ColorStore = cs, DepthLoad = dl, DepthStore = ds, ColorMip = color.MipLevel };
        bool isCamera = false;
        switch (color.Kind)
        {
            case TargetKind.CameraTarget:
                isCamera = true;
                b.Color = Camera?.OutputTexture;
                // A camera without an output texture draws to the window.
                b.ColorIsBackBuffer = b.Color == null;
                break;
            case TargetKind.None:
                b.Color = null;
                break;
            default:
                b.Color = Resolve(color);
                if (b.Color == null)
                {
                    Log.Error($"[RenderContext] {name}: target {color} does not exist");
                    return;
                }
                // Keeps the level within the texture's chain: level 9 of a texture with 5 levels
                // becomes 4.
                b.ColorMip = Math.Clamp(color.MipLevel, 0, b.Color.MipCount - 1);
                break;
        }
        // For a colour-only bind, a texture created without depth bits has no depth to attach. The
        // camera target is left out of this test.
        if (colorOnly && color.Kind != TargetKind.CameraTarget)
            b.NoDepth = b.Color != null && b.Color.DepthBits == 0;
        if (depth.Kind is TargetKind.Texture or TargetKind.Temporary)
            b.Depth = Resolve(depth);
        else if (depth.Kind == TargetKind.None && color.Kind == TargetKind.None)
            b.NoDepth = true;
        current = b;
        currentIsCamera = isCamera;
        // A scissor rectangle belongs to the target it was set for.
        Device.SetScissor(null);
        Device.BindTarget(in b, name);
        // Only the camera target gets a viewport here, as the camera may cover just part of it.
        // For other targets this method sets none.
        if (isCamera && Camera != null)
            Device.SetViewport(Camera.PixelRect);
    }

    void ClearCurrent(ClearFlag flags, Vector4 color, float depth)
    {
        // A camera drawing into part of its target clears only its own rectangle.
        if (currentIsCamera && Camera != null)
        {
            var r = Camera.PixelRect;
            int tw = current.Width(Device), th = current.Height(Device);
            // For a 1920 by 1080 target, a camera rectangle of 960 by 1080 at the origin is
            // partial because the widths differ. The scissor then confines the clear, so a
            // split-screen neighbour keeps its picture.
            bool partial = r.X != 0 || r.Y != 0 || r.Width != tw || r.Height != th;
            if (partial)
                Device.SetScissor(r);
            Device.Clear(flags, color, depth);
            if (partial)
                Device.SetScissor(null);
            return;
        }
        Device.Clear(flags, color, depth);
    }

    /// <summary>
    /// Makes a temporary available under a property id, renting from the pool only if the id does
    /// not already hold one with an equal descriptor. A reused texture keeps its contents, so
    /// callers wanting it empty must clear it.
    /// </summary>
    void GetTemporary(int id, TextureDesc desc, FilterMode filter)
    {
        // A size of zero or less means the camera's pixel size, or the window's when no camera is
        // set. It is filled in before the comparison below, which would otherwise never match the
        // stored descriptor.
        if (desc.Width <= 0)
            desc.Width = Camera?.PixelWidth ?? Device.BackBufferWidth;
        if (desc.Height <= 0)
            desc.Height = Camera?.PixelHeight ?? Device.BackBufferHeight;
        if (temporaries.TryGetValue(id, out var old))
        {
            if (old.Descriptor.Equals(desc))
            {
                old.FilterMode = filter;
                // Set again on reuse too, since another command may have pointed this global at a
                // different texture in the meantime.
                ShaderGlobals.Properties.SetTexture(id, old);
                return;
            }
            // The id is already in temporaryIds in this branch, so only the map entry is replaced;
            // adding it again would list it twice.
            RenderTexture.Return(old);
        }
        else
            temporaryIds.Add(id);
        var rt = RenderTexture.Rent(desc);
        rt.Name = ShaderProperties.GetName(id);
        rt.FilterMode = filter;
        temporaries[id] = rt;
        // A temporary is readable by shaders under its own name, as the passes that sample it expect.
        ShaderGlobals.Properties.SetTexture(id, rt);
    }

    void ReleaseTemporary(int id)
    {
        // Releasing an id that is not live does nothing, so a repeated release is harmless.
        if (!temporaries.Remove(id, out var rt))
            return;
        temporaryIds.Remove(id);
        ReturnTemporary(id, rt);
    }

    /// <summary>
    /// Back to the pool; the global of its name no longer points at it, since the pool may hand the texture out
    /// again as another target (a shader reading the name then samples the default texture, not that target).
    /// </summary>
    static void ReturnTemporary(int id, RenderTexture rt)
    {
        // Removed only if it still names this texture; a different texture set under the same id
        // since then is kept.
        if (ReferenceEquals(ShaderGlobals.Properties.GetTexture(id), rt))
            ShaderGlobals.Properties.Remove(id);
        RenderTexture.Return(rt);
    }

    /// <summary>
    /// Draws the source over the destination with a fullscreen triangle. Afterwards the destination
    /// remains the bound target and "_MainTex" still holds the source, so later draws must bind
    /// their own target.
    /// </summary>
    void Blit(TargetId source, TargetId dest, Material? material, int pass, string name)
    {
        var src = Resolve(source);
        Bind(dest, TargetId.None, true, LoadAction.Load, StoreAction.Store, LoadAction.DontCare, StoreAction.DontCare, name);
        ShaderGlobals.Properties.SetTexture(mainTexId, src);
        // Without a material the built-in one is used, created at the first such blit and kept for
        // the context's life.
        var mat = material ?? (blitMaterial ??= new Material(EngineShaders.Blit) { Name = "Blit" });
        var view = ShaderGlobals.View;
        var proj = ShaderGlobals.Projection;
        // With identity matrices the triangle's vertices are already clip-space positions. The
        // camera's matrices are saved above and put back after the draw, or every later draw would
        // be projected wrongly.
        ShaderGlobals.SetViewProjection(Matrix4x4.Identity, Matrix4x4.Identity);
        DrawMesh(FullscreenTriangle, Matrix4x4.Identity, mat, 0, pass, null, name);
        ShaderGlobals.SetViewProjection(view, proj);
    }

    /// <summary>One triangle covering clip space, texture coordinates 0..1 over the screen.</summary>
    Mesh FullscreenTriangle
    {
        get
        {
            if (fullscreen != null)
                return fullscreen;
            fullscreen = new Mesh { Name = "Fullscreen Triangle" };
            // Clip space runs from -1 to 1, so the triangle overshoots to 3 and its long edge
            // passes through (1, 1). Texture coordinates run to 2 at the far corners and so are
            // exactly 1 there; the overshoot is clipped away.
            fullscreen.Vertices = [new(-1, -1, 0), new(-1, 3, 0), new(3, -1, 0)];
            fullscreen.Uv = [new(0, 0), new(0, 2), new(2, 0)];
            fullscreen.Triangles = [0, 1, 2];
            return fullscreen;
        }
    }

    /// <summary>Ends the work of the current camera: flushes the device and frees the camera's temporaries.</summary>
    public void Submit()
    {
        // Flushed before the temporaries go back, because once returned they can be handed out
        // again for other work.
        Device.Flush();
        ReleaseTemporaries();
        SubmitCount++;
    }

    void ReleaseTemporaries()
    {
        // Ids are left in the list during the loop and cleared together at the end, so the indices
        // stay valid.
        for (int i = 0; i < temporaryIds.Count; i++)
            if (temporaries.Remove(temporaryIds[i], out var rt))
                ReturnTemporary(temporaryIds[i], rt);
        temporaryIds.Clear();
    }

    /// <summary>Binds the window, whole, keeping what is drawn there (passes after every camera, such as overlay UI).</summary>
    public void BindBackBuffer(string label)
    {
        ArgumentNullException.ThrowIfNull(label);
        // Both colour and depth are loaded, so what the cameras drew survives.
        var b = new TargetBinding { ColorIsBackBuffer = true, ColorLoad = LoadAction.Load, DepthLoad = LoadAction.Load };
        current = b;
        currentIsCamera = false;
        Device.SetScissor(null);
        Device.BindTarget(in b, label);
        Device.SetViewport(new IntRect(0, 0, Device.BackBufferWidth, Device.BackBufferHeight));
    }

    /// <summary>Binds the window and clears it (frames without a pipeline).</summary>
    public void ClearBackBuffer(Color color)
    {
        var b = new TargetBinding { ColorIsBackBuffer = true };
        current = b;
        // Later clears then cover the whole window and not the last camera's rectangle.
        currentIsCamera = false;
        Device.BindTarget(in b, "ClearColor");
        Device.Clear(ClearFlag.All, color.ToVector4(), 1f);
    }

    /// <summary>End of frame: nothing per camera may outlive it, whatever the pipeline did.</summary>
    internal void EndFrame()
    {
        // Catches temporaries obtained after the last Submit, or by a pipeline that never
        // submitted; normally the list is already empty.
        ReleaseTemporaries();
        itemCount = 0;
        // From here until the next SetCamera, the camera target resolves to the window and default
        // sizes come from the window.
        Camera = null;
        invertCulling = false;
    }
}

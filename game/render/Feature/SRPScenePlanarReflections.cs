/*
 * Rebuilds its mirrors at camera begin when something is dirty, renders at two pass events and
 * releases the command-buffer temporaries at camera end. The authored list planars is the input;
 * Initialize turns it into renderList, which holds materials and textures, and into the entries of
 * cullings, with the transform as the key between the two. Before the early draw pass the frustum
 * test runs first, then the sky, then one reflection for each visible mirror. Dispose undoes the
 * work of Initialize and runs before a rebuild and on disabling.
 */
using System.Numerics;
using Vexa;
using Vexa.Rendering;

namespace Glimr.Feature;

/// <summary>
/// The mirrors of a scene, as a feature of the main camera: before the early draw pass it renders the sky into
/// "_SkyReflectionTexture" and, for every mirror the camera sees, the reflection-tagged objects seen from below the
/// mirror's plane into that mirror's texture; after the opaque objects it copies the image into "_GrabTexture".
/// </summary>
public sealed class SRPScenePlanarReflections : Behaviour, IFeature
{
    /// <summary>
    /// One mirror's state from Initialize to Dispose. The texture is requested at its first
    /// reflection and then kept over frames; orignalMaterial is what the renderer gets back if
    /// material turns out to be a different object.
    /// </summary>
    public sealed class PlanarRenderItem
    {
        public Transform? transform;
        public MeshRenderer? renderer;
        public Material? orignalMaterial;
        public Material? material;
        public string reflectionTextureName = string.Empty;
        public RenderTexture? reflectionTexture;
    }

    static readonly int waterReflectionId = Shader.PropertyId("_WaterRefelctionTexture");
    static readonly QueueRange opaqueRange = new(0, 2500);
    static readonly QueueRange transparentRange = new(2501, 5000);

    public List<SceneObject?> planars = new();
    public readonly List<PlanarRenderItem> renderList = new();
    public readonly PlanarReflectionCullings cullings = new();
    public bool isDirty = true;
    public RenderTargetHandle skyReflectionRtHandle;
    public RenderTargetHandle refractionRtHandle;
    public readonly List<PassTag> shaderTagIdList = [ShaderTagIds.BaseOnly];
    public int reflectionTextureNameIncId;
    bool initialized;

    public SRPScenePlanarReflections()
    {
        skyReflectionRtHandle.Init("_SkyReflectionTexture");
        refractionRtHandle.Init("_GrabTexture");
    }

    protected override void OnEnabled()
    {
        var f = Features.Instance;
        // Registered once per pass event, because Execute does different work at each of the two.
        f.AddFeature(this, CameraTagFlag.MainCamera, PassEvent.BeforeEarlyDrawPass, true, null, false);
        f.AddFeature(this, CameraTagFlag.MainCamera, PassEvent.AfterRenderingOpaques, true, null, false);
        // Disabling tore the mirrors down: enabling again builds them at the next camera begin.
        isDirty = true;
    }

    protected override void OnDisabled()
    {
        Features.Instance.RemoveFeature(this);
        Dispose();
    }

    public void OnValidate() => isDirty = true;

    static SRPSceneReflectionSetting? GetSetting(PipelineContext context) => context.srpFeaturesSettings?.GetSetting<SRPSceneReflectionSetting>();

    public AttributeFlag GetAttributeFlag(PipelineContext context)
    {
        var s = GetSetting(context);
        return s != null && s.active && s.useDepthTex ? AttributeFlag.DepthMap : AttributeFlag.None;
    }

    public void Execute(ProcessStep step, PipelineContext context)
    {
        if (step == ProcessStep.CamerRenderEnd && (context.isMainCamera || context.isEditModeCamera))
        {
            // The two command-buffer temporaries end with the camera, not with the engine's frame.
            var cmd = CommandPool.Get("ReleaseReflectionTemporaries");
            cmd.ReleaseTemporary(skyReflectionRtHandle.id);
            cmd.ReleaseTemporary(refractionRtHandle.id);
            context.Context.Execute(cmd);
            CommandPool.Release(cmd);
            return;
        }
        if (step != ProcessStep.CameraRenderBegin || !(context.isMainCamera || context.isEditModeCamera))
            return;
        var s = GetSetting(context);
        // While the setting is missing or inactive the method leaves before the flags are cleared,
        // so a pending rebuild is not lost and happens once the setting is active again.
        if (s == null || !s.active || !(isDirty || s.isDirty || !initialized))
            return;
        isDirty = false;
        s.isDirty = false;
        // Dispose has to come first: Initialize clears renderList, and with it the references
        // needed to destroy the materials and release the textures.
        Dispose();
        Initialize();
    }

    public void Execute(PassEvent passEvent, PipelineContext context)
    {
        var s = GetSetting(context);
        if (s == null)
            return;
        if (passEvent == PassEvent.BeforeEarlyDrawPass)
        {
            cullings.TryCulling(context);
            SkyPass(context, s);
            // The sky texture is rendered even when this is off; only the mirrors are skipped.
            if (!s.useReflectionTex)
                return;
            for (int i = 0; i < renderList.Count; i++)
            {
                var item = renderList[i];
                if (item.transform != null && cullings.IsEnableReflection(item.transform))
                    ReflectionPass(context, s, item);
            }
        }
        else if (passEvent == PassEvent.AfterRenderingOpaques && s.useRefractionTex)
            RefractionPass(context, s);
    }

    public void Initialize()
    {
        cullings.RemoveAllPlanars();
        renderList.Clear();
        for (int i = 0; i < planars.Count; i++)
        {
            var o = planars[i];
            if (o == null || !o.IsAlive)
                continue;
            var r = o.GetComponent<MeshRenderer>();
            if (r == null || r.SharedMaterial == null)
                continue;
            // The shared material is read before r.Material is asked for, so Dispose can compare
            // the two and tell whether there is an instance to destroy. Skipped planars use up no
            // number: with one dead object between two valid ones, the names end in 0 and 1.
            var item = new PlanarRenderItem
            {
                transform = o.Transform,
                renderer = r,
                orignalMaterial = r.SharedMaterial,
                material = Application.IsPlaying ? r.Material : r.SharedMaterial,
                reflectionTextureName = string.Format("_ReflectionTexture{0}", reflectionTextureNameIncId++),
            };
            renderList.Add(item);
            cullings.AddPlanar(o.Transform, Vector3.UnitY, 0.07f);
        }
        initialized = true;
    }

    public void Dispose()
    {
        cullings.RemoveAllPlanars();
        for (int i = 0; i < renderList.Count; i++)
        {
            var item = renderList[i];
            // Only a material that differs from the original is destroyed; outside play mode both
            // are the same shared one and must survive. The renderer then gets the original back,
            // as it would otherwise keep pointing at a destroyed material.
            if (item.material != null && !ReferenceEquals(item.material, item.orignalMaterial))
            {
                VexaObject.Destroy(item.material);
                item.material = null;
                if (item.renderer != null && item.renderer.IsAlive)
                    item.renderer.SharedMaterial = item.orignalMaterial;
            }
            RenderTextures.ReleaseTemporary(item.reflectionTexture);
            // Items stay in renderList until the next Initialize, so Dispose can meet them twice,
            // for example on disabling and again at the rebuild after enabling. The null keeps the
            // texture from being released a second time.
            item.reflectionTexture = null;
        }
        reflectionTextureNameIncId = 0;
        initialized = false;
    }

    void SkyPass(PipelineContext context, SRPSceneReflectionSetting s)
    {
        var cmd = CommandPool.Get("SkyReflection");
        var format = RenderTextures.GetRenderTextureFormat(ColorRtForamt.RGB565, false);
        var desc = RenderTextures.GetColorRtDescriptor(context, s.skyReflectionRtSize, false);
        desc.Format = format;
        cmd.GetTemporary(skyReflectionRtHandle.id, desc);
        // Executed before the push, since the texture must exist when it becomes the render
        // target.
        context.Context.Execute(cmd);
        CommandPool.Release(cmd);
        var rt = RenderTarget.Instance!;
        rt.PushColorRt(context, skyReflectionRtHandle.Identifier(), RenderBufferAction.ColorOnlyStore);
        var sky = Features.Instance.GetOVerrideSkybox();
        var cam = context.camera!;
        // For a camera that clears with the sky, the override wins and the scene's sky is the
        // fallback. With another clear mode only the override is drawn, and without one no sky is.
        if (cam.ClearMode == CameraClearMode.Sky)
        {
            if (sky != null)
                sky.Draw(context);
            else
                context.Context.DrawSky(cam);
        }
        else
            sky?.Draw(context);
        rt.Pop(context);
    }

    void ReflectionPass(PipelineContext context, SRPSceneReflectionSetting s, PlanarRenderItem item)
    {
        var cam = context.camera!;
        var rc = context.Context;
        // With the normal fixed to world up, only the height of the mirror's transform counts. For
        // a mirror at height 2 the matrix maps y to 4 - y, so a point at 5 is seen at -1.
        ReflectionUtility.GetMatrixs(cam, Vector3.UnitY, item.transform!.Position, 0f, out var view, out var proj);
        var kept = context.cullingResults;
        // Set before the culling call so that objects are picked for the mirrored view; with the
        // camera's own matrix, those visible only in the mirror could be missing.
        cam.CullingMatrix = view * proj;
        // The culling results object is reused by the context: the camera's own are culled again afterwards.
        context.cullingResults = RenderPipelineUtil.GetCullingResults(context, true);
        var cmd = CommandPool.Get("Reflection");
        cmd.SetViewProjection(view, proj);
        // A reflection has determinant -1 and reverses the winding of triangles; without inverted
        // culling their back faces would be drawn instead of the front ones.
        cmd.SetInvertCulling(true);
        rc.Execute(cmd);
        // The same buffer is filled and executed again at the end; left uncleared, it would replay
        // the mirrored matrices there.
        cmd.Clear();
        var format = RenderTextures.GetRenderTextureFormat(ColorRtForamt.RGB565, false);
        // Allocated when the mirror is first seen and kept until Dispose, so a new
        // reflectionRtSize takes effect with the next rebuild.
        if (item.reflectionTexture == null)
        {
            item.reflectionTexture = RenderTextures.GetTemporary(s.reflectionRtSize, 16, format);
            item.reflectionTexture.Name = item.reflectionTextureName;
        }
        var colorAction = RenderBufferAction.ColorOnlyStoreClearAll;
        colorAction.clearFlag |= ClearFlag.Color;
        // Texels that no reflected object covers keep this white.
        colorAction.clearColor = new Color(1, 1, 1, 1);
        var rt = RenderTarget.Instance!;
        rt.PushColorRt(context, new TargetId(item.reflectionTexture), colorAction, RenderBufferAction.DepthMemoryless);
        var d = RenderPipelineUtil.CreateDrawingSettings(context, shaderTagIdList, SortFlags.Opaque);
        d.PerObject = PerObjectFlags.Lightmap;
        // The layer mask -1 lets all layers through, so the rendering layer Reflection alone
        // decides which objects appear in a mirror.
        var f = RenderPipelineUtil.CreateFilteringSettings(context, opaqueRange, -1, (uint)RenderingLayerMask.Reflection);
        rc.DrawRenderers(context.cullingResults!, ref d, ref f);
        var t = RenderPipelineUtil.CreateDrawingSettings(context, shaderTagIdList, SortFlags.Transparent);
        f = RenderPipelineUtil.CreateFilteringSettings(context, transparentRange, -1, (uint)RenderingLayerMask.Reflection);
        rc.DrawRenderers(context.cullingResults!, ref t, ref f);
        // The reset comes before culling again, which would otherwise repeat the mirrored
        // selection. If the camera had no results at the start, null is put back and no second
        // culling is paid for.
        cam.ResetCullingMatrix();
        context.cullingResults = kept != null ? RenderPipelineUtil.GetCullingResults(context, false) : null;
        rt.Pop(context);
        // Later passes of this camera rely on its own matrices and normal winding, so both changes
        // are taken back here.
        cmd.SetViewProjection(cam.ViewMatrix, cam.ProjectionMatrix);
        cmd.SetInvertCulling(false);
        rc.Execute(cmd);
        CommandPool.Release(cmd);
        item.material?.SetTexture(waterReflectionId, item.reflectionTexture);
    }

    void RefractionPass(PipelineContext context, SRPSceneReflectionSetting s)
    {
        var cmd = CommandPool.Get("RefractionPass");
        var desc = RenderTextures.GetColorRtDescriptor(context, s.refractionRtSize, false);
        desc.Format = RenderTextures.GetRenderTextureFormat(ColorRtForamt.RGB565, false);
        cmd.GetTemporary(refractionRtHandle.id, desc);
        var rt = RenderTarget.Instance!;
        cmd.Blit(rt.GetActiveColorRT(), refractionRtHandle.Identifier());
        context.Context.Execute(cmd);
        CommandPool.Release(cmd);
        // The blit changes the render target, so the camera's target is bound again for the passes
        // that follow.
        rt.RevertRenderTarget(context);
    }
}

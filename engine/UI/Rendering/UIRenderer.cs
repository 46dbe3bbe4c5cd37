using System.Numerics;
using Vexa.Rendering;

namespace Vexa.UI;

/// <summary>
/// Draws canvas batches through the render device. Pipelines call <see cref="RenderCamera"/> in a camera's pass
/// (its camera-mode canvases and the world canvases it sees, into whatever target is bound) and
/// <see cref="RenderOverlay"/> after every camera (overlay canvases on the window, in screen pixels).
/// Each canvas keeps one mesh (position, colour, normal, tangent, uv0's first two components and uv1 to uv3 whole), a sub-mesh per batch, refilled only when the canvas rebuilt its batches; glyph
/// atlases are copied to a one-channel texture whenever their version moves.
/// </summary>
public sealed class UIRenderer : IUIRenderer
{
    static readonly int mainTexId = ShaderProperties.ToId("_MainTex");
    static readonly int clipRectId = ShaderProperties.ToId("_CanvasClipRect");
    static readonly int useClipRectId = ShaderProperties.ToId("_UseCanvasClip");
    static readonly Vector4 noClip = new(-100000f, -100000f, 100000f, 100000f);

    sealed class CanvasMesh
    {
        public readonly Mesh Mesh = new() { Name = "UI Canvas" };
        public int Version = -1;
        public Vector3[] Positions = [];
        public Vector4[] Colors = [];
        public Vector2[] Uv0 = [];
        public Vector4[] Uv1 = [];
        public Vector4[] Uv2 = [];
        public Vector4[] Uv3 = [];
        public Vector3[] Normals = [];
        public Vector4[] Tangents = [];
        public readonly List<int[]> Triangles = new();
        public int BatchCount = -1;
    }

    readonly Dictionary<Canvas, CanvasMesh> meshes = new(ReferenceEqualityComparer.Instance);
    readonly List<Canvas> dead = new();
    readonly PropertySheet block = new();
    readonly Vector3[] corners = new Vector3[4];
    readonly List<Canvas> cameraCanvases = new();
    readonly CameraInterleave interleave;
    Material? builtinMaterial;

    // What the current pass draws with.
    RenderContext? context;
    Camera? camera;
    bool overlay;
    IntRect viewport;
    Matrix4x4 viewProjection;

    /// <summary>Canvas meshes filled and glyph atlases copied since start (tests read them).</summary>
    internal int MeshFills;
    internal static int AtlasCopies;

    public UIRenderer() => interleave = new CameraInterleave(this);

    /// <summary>The renderer the pipelines share.</summary>
    public static UIRenderer Shared { get; } = new();

    /// <summary>Draw calls issued since the renderer was made.</summary>
    public long DrawCount { get; private set; }

    /// <summary>The material batches without one of their own draw with: the toolkit's default, else the engine's UI shader.</summary>
    public Material DefaultMaterial =>
        Graphic.DefaultGraphicMaterial is Material m && m.IsAlive && m.PassCount > 0
            ? m
            : builtinMaterial is { IsAlive: true } b ? b : builtinMaterial = new Material(EngineShaders.UI) { Name = "UI Default" };

    /// <summary>Gives the toolkit's default material <paramref name="shader"/> (the game does this at start-up).</summary>
    public static Material SetDefaultShader(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        var m = new Material(shader) { Name = shader.Name };
        Graphic.DefaultGraphicMaterial = m;
        return m;
    }

    /// <summary>
    /// Draws the camera-mode canvases of <paramref name="cam"/> and the world canvases on layers it sees, into the
    /// target bound now, with the camera's view and projection.
    /// </summary>
    public void RenderCamera(RenderContext ctx, Camera cam)
    {
        BeginCamera(ctx, cam);
        EndCamera();
    }

    /// <summary>
    /// Starts a camera's canvases for a draw of its transparent renderers: the returned interleave draws each canvas
    /// (camera mode, and world canvases on layers the camera sees) when the draw reaches the canvas's sorting order,
    /// and the rest after the last renderer. <see cref="EndCamera"/> draws whatever the draw did not reach.
    /// </summary>
    public ISortingInterleave BeginCamera(RenderContext ctx, Camera cam)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(cam);
        CanvasUpdateRegistry.PerformUpdateOncePerFrame();
        UIRendering.GetCameraDrawOrder(cameraCanvases, cam);
        interleave.Begin(ctx, cam);
        return interleave;
    }

    /// <summary>Draws the canvases of the camera begun last that are not drawn yet, and ends it.</summary>
    public void EndCamera()
    {
        interleave.DrawRest();
        interleave.End();
        cameraCanvases.Clear();
    }

    /// <summary>Draws canvases of the begun camera in order, while each passes a test of its sorting order.</summary>
    sealed class CameraInterleave(UIRenderer owner) : ISortingInterleave
    {
        RenderContext? ctx;
        Camera? cam;
        int next;

        public void Begin(RenderContext context, Camera camera)
        {
            ctx = context;
            cam = camera;
            next = 0;
        }

        public void End()
        {
            ctx = null;
            cam = null;
        }

        // Canvases have no sorting layer of their own: they sort as layer 0.
        public void DrawBefore(int sortingLayer, int sortingOrder)
        {
            var list = owner.cameraCanvases;
            if (ctx == null || next >= list.Count)
                return;
            if (sortingLayer < 0)
                return;
            if (sortingLayer == 0 && list[next].RenderOrderSortingOrder > sortingOrder)
                return;
            int end = next;
            while (end < list.Count && (sortingLayer > 0 || list[end].RenderOrderSortingOrder <= sortingOrder))
                end++;
            owner.DrawCameraCanvases(ctx, cam!, next, end);
            next = end;
        }

        public void DrawRest()
        {
            var list = owner.cameraCanvases;
            if (ctx == null || next >= list.Count)
                return;
            owner.DrawCameraCanvases(ctx, cam!, next, list.Count);
            next = list.Count;
        }
    }

    void DrawCameraCanvases(RenderContext ctx, Camera cam, int from, int to)
    {
        var view = ShaderGlobals.View;
        var proj = ShaderGlobals.Projection;
        context = ctx;
        camera = cam;
        overlay = false;
        var target = ctx.CurrentTarget;
        bool cameraTarget = ReferenceEquals(target.Color, cam.OutputTexture) && (target.Color != null || target.ColorIsBackBuffer);
        viewport = cameraTarget ? cam.PixelRect : new IntRect(0, 0, target.Width(ctx.Device), target.Height(ctx.Device));
        var v = cam.ViewMatrix;
        var p = cam.ProjectionMatrix;
        viewProjection = v * p;
        ShaderGlobals.SetViewProjection(v, p);
        try
        {
            for (int i = from; i < to; i++)
            {
                var c = cameraCanvases[i];
                if (c.Batches.Count > 0)
                    DrawCanvas(c, c.Batches);
            }
        }
        finally
        {
            ctx.Device.SetScissor(null);
            ShaderGlobals.SetViewProjection(view, proj);
            context = null;
            camera = null;
        }
    }

    /// <summary>Binds the window and draws the overlay canvases over everything, in screen pixels.</summary>
    public void RenderOverlay(RenderContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        Sweep();
        CanvasUpdateRegistry.PerformUpdateOncePerFrame();
        if (!AnyOverlayBatches(out bool stencil))
            return;
        var view = ShaderGlobals.View;
        var proj = ShaderGlobals.Projection;
        context = ctx;
        camera = null;
        overlay = true;
        ctx.BindBackBuffer("UIOverlay");
        var device = ctx.Device;
        viewport = new IntRect(0, 0, device.BackBufferWidth, device.BackBufferHeight);
        // Masks count on a stencil of zeros; whatever the cameras left in it is not ours.
        if (stencil)
            device.Clear(ClearFlag.Depth, Vector4.Zero, 1f);
        var p = ScreenProjection(Screen.Width, Screen.Height);
        viewProjection = p;
        ShaderGlobals.SetViewProjection(Matrix4x4.Identity, p);
        try
        {
            UIRendering.Render(this, RenderMode.ScreenSpaceOverlay);
        }
        finally
        {
            device.SetScissor(null);
            ShaderGlobals.SetViewProjection(view, proj);
            context = null;
        }
    }

    /// <summary>Screen pixels (origin bottom left) to clip space; depth is kept well inside the clip range.</summary>
    public static Matrix4x4 ScreenProjection(float width, float height) => new(
        2f / Math.Max(1f, width), 0, 0, 0,
        0, 2f / Math.Max(1f, height), 0, 0,
        0, 0, 1f / 100000f, 0,
        -1, -1, 0, 1);

    public void DrawCanvas(Canvas canvas, IReadOnlyList<UIBatch> batches)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(batches);
        var ctx = context;
        if (ctx == null || batches.Count == 0)
            return;
        if (camera != null && (camera.LayerMask & (1 << canvas.SceneObject.Layer)) == 0)
            return;
        var cm = Fill(canvas, batches);
        var device = ctx.Device;
        var toWorld = canvas.CanvasToWorld;
        string source = canvas.Name;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Indices.Count == 0)
                continue;
            var material = ResolveMaterial(b.Material);
            var pass = material.Shader.GetPass(0);
            var state = pass.State;
            if (overlay)
            {
                state.DepthTest = CompareOp.Disabled;
                state.DepthWrite = false;
            }
            if (!b.ColorWrite)
                state.ColorMask = ColorMask.None;
            ApplyStencil(ref state, b.Stencil);
            block.SetTexture(mainTexId, ResolveTexture(b.Texture));
            if (b.ClipEnabled)
            {
                var r = b.ClipRect;
                block.SetVector(clipRectId, new Vector4(r.XMin, r.YMin, r.XMax, r.YMax));
                block.SetFloat(useClipRectId, 1f);
                device.SetScissor(ScissorOf(r, toWorld));
            }
            else
            {
                block.SetVector(clipRectId, noClip);
                block.SetFloat(useClipRectId, 0f);
                device.SetScissor(null);
            }
            var call = new DrawCall
            {
                Mesh = cm.Mesh,
                SubMesh = i,
                Variant = pass.GetVariant(material.Keywords, ShaderGlobals.Keywords),
                State = state,
                Material = material,
                Block = block,
                ObjectToWorld = toWorld,
                InstanceCount = 1,
                Source = source,
                Queue = material.RenderQueue,
            };
            device.Draw(in call);
            DrawCount++;
        }
    }

    static void ApplyStencil(ref RenderState state, StencilState s)
    {
        if (!s.Enabled)
        {
            state.StencilTest = false;
            return;
        }
        state.StencilTest = true;
        state.StencilCompare = s.Compare == StencilCompare.Equal ? CompareOp.Equal : CompareOp.Always;
        state.StencilRef = s.Reference;
        state.StencilReadMask = s.ReadMask;
        state.StencilWriteMask = s.WriteMask;
        state.StencilPass = s.PassOp switch
        {
            StencilOp.Replace => StencilAction.Replace,
            StencilOp.Zero => StencilAction.Zero,
            _ => StencilAction.Keep,
        };
    }

    Material ResolveMaterial(IUIMaterial? material) =>
        material is Material m && m.IsAlive && m.PassCount > 0 ? m : DefaultMaterial;

    /// <summary>The device texture of a batch: its own, the device copy of a glyph atlas, the one its source makes, or white.</summary>
    internal static Texture ResolveTexture(IUITexture? texture)
    {
        switch (texture)
        {
            case Texture t when t.IsAlive:
                return t;
            case FontTexture atlas:
                return AtlasTexture(atlas);
            case IUITextureSource source:
                var d = source.DeviceTexture;
                return d != null && d.IsAlive ? d : Texture2D.WhiteTexture;
            default:
                return Texture2D.WhiteTexture;
        }
    }

    static Texture2D AtlasTexture(FontTexture atlas)
    {
        var t = atlas.DeviceTexture as Texture2D;
        if (t == null || !t.IsAlive || t.Width != atlas.Width || t.Height != atlas.Height)
        {
            if (t != null && t.IsAlive)
                VexaObject.DestroyImmediate(t);
            t = new Texture2D(Math.Max(1, atlas.Width), Math.Max(1, atlas.Height), TexelFormat.Alpha8)
            {
                Name = "Font Atlas",
                WrapMode = WrapMode.Clamp,
                FilterMode = FilterMode.Bilinear,
            };
            atlas.DeviceTexture = t;
            atlas.DeviceVersion = -1;
        }
        if (atlas.DeviceVersion != atlas.Version)
        {
            var src = atlas.Pixels;
            if (src.Length == t.PixelData.Length)
                src.CopyTo(t.PixelData);
            t.Apply();
            atlas.DeviceVersion = atlas.Version;
            AtlasCopies++;
        }
        return t;
    }

    /// <summary>The canvas's mesh with one sub-mesh per batch, refilled when its batches changed since the last fill.</summary>
    CanvasMesh Fill(Canvas canvas, IReadOnlyList<UIBatch> batches)
    {
        if (!meshes.TryGetValue(canvas, out var cm) || !cm.Mesh.IsAlive)
        {
            cm = new CanvasMesh();
            meshes[canvas] = cm;
        }
        if (cm.Version == canvas.BatchVersion && cm.BatchCount == batches.Count)
            return cm;
        cm.Version = canvas.BatchVersion;
        cm.BatchCount = batches.Count;
        MeshFills++;
        int total = 0;
        for (int i = 0; i < batches.Count; i++)
            total += batches[i].Vertices.Count;
        // Buffers grow by powers of two and keep their size while the vertex count moves inside it (a list whose
        // texts change every frame): the vertices past the count are never indexed.
        int capacity = Capacity(cm.Positions.Length, total, 64);
        if (cm.Positions.Length != capacity)
        {
            cm.Positions = new Vector3[capacity];
            cm.Colors = new Vector4[capacity];
            cm.Uv0 = new Vector2[capacity];
            cm.Uv1 = new Vector4[capacity];
            cm.Uv2 = new Vector4[capacity];
            cm.Uv3 = new Vector4[capacity];
            cm.Normals = new Vector3[capacity];
            cm.Tangents = new Vector4[capacity];
        }
        int at = 0;
        for (int i = 0; i < batches.Count; i++)
        {
            var verts = batches[i].Vertices;
            for (int k = 0; k < verts.Count; k++, at++)
            {
                var v = verts[k];
                cm.Positions[at] = v.Position;
                var c = v.Color;
                cm.Colors[at] = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
                cm.Uv0[at] = new Vector2(v.Uv0.X, v.Uv0.Y);
                cm.Uv1[at] = v.Uv1;
                cm.Uv2[at] = v.Uv2;
                cm.Uv3[at] = v.Uv3;
                cm.Normals[at] = v.Normal;
                cm.Tangents[at] = v.Tangent;
            }
        }
        var mesh = cm.Mesh;
        mesh.Vertices = cm.Positions;
        mesh.Colors = cm.Colors;
        mesh.Uv = cm.Uv0;
        // Every stream the mesh effects write reaches the device: normal, tangent and the three upper channels whole.
        mesh.Uv2 = [];
        mesh.Uv2Full = cm.Uv1;
        mesh.Uv3 = cm.Uv2;
        mesh.Uv4 = cm.Uv3;
        mesh.Normals = cm.Normals;
        mesh.Tangents = cm.Tangents;
        // Sub-meshes too: one per batch at most, the ones past the batches left empty and never drawn.
        mesh.SubMeshCount = Capacity(mesh.SubMeshCount, Math.Max(1, batches.Count), 4);
        int baseVertex = 0;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            var idx = b.Indices;
            int n = idx.Count - idx.Count % 3;
            if (cm.Triangles.Count <= i)
                cm.Triangles.Add([]);
            var tris = cm.Triangles[i];
            // Indices likewise, in whole triangles; the spare ones are degenerate (one vertex three times). A batch's
            // place holds an image one frame and a long text the next: these only grow.
            int triCapacity = n <= tris.Length ? tris.Length : 3 * Capacity(tris.Length / 3, n / 3, 16);
            if (tris.Length != triCapacity)
                cm.Triangles[i] = tris = new int[triCapacity];
            for (int k = 0; k < n; k++)
                tris[k] = idx[k] + baseVertex;
            for (int k = n; k < tris.Length; k++)
                tris[k] = baseVertex;
            mesh.SetTriangles(tris, i);
            baseVertex += b.Vertices.Count;
        }
        for (int i = batches.Count; i < mesh.SubMeshCount; i++)
        {
            if (mesh.GetIndexCount(i) != 0)
                mesh.SetTriangles([], i);
        }
        return cm;
    }

    /// <summary>The buffer size for <paramref name="count"/>: the current one while it holds the count and is not four times too big.</summary>
    static int Capacity(int current, int count, int least)
    {
        if (count <= current && (current <= least || count > current / 4))
            return current;
        int c = least;
        while (c < count)
            c *= 2;
        return c;
    }

    /// <summary>
    /// The pixel rectangle of a canvas-space clip rectangle in the current viewport (its screen bounds when the canvas
    /// is turned); none when a corner lies behind the camera.
    /// </summary>
    IntRect? ScissorOf(Rect r, in Matrix4x4 toWorld)
    {
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
        var m = toWorld * viewProjection;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var c = Vector4.Transform(new Vector4(corners[i], 1f), m);
            if (c.W <= 1e-6f)
                return null;
            float px = viewport.X + (c.X / c.W * 0.5f + 0.5f) * viewport.Width;
            float py = viewport.Y + (c.Y / c.W * 0.5f + 0.5f) * viewport.Height;
            x0 = MathF.Min(x0, px);
            y0 = MathF.Min(y0, py);
            x1 = MathF.Max(x1, px);
            y1 = MathF.Max(y1, py);
        }
        int ix0 = Math.Max(viewport.X, (int)MathF.Floor(x0));
        int iy0 = Math.Max(viewport.Y, (int)MathF.Floor(y0));
        int ix1 = Math.Min(viewport.X + viewport.Width, (int)MathF.Ceiling(x1));
        int iy1 = Math.Min(viewport.Y + viewport.Height, (int)MathF.Ceiling(y1));
        return new IntRect(ix0, iy0, Math.Max(0, ix1 - ix0), Math.Max(0, iy1 - iy0));
    }

    static bool AnyOverlayBatches(out bool stencil)
    {
        stencil = false;
        bool any = false;
        var all = Canvas.AllCanvases;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.SortingRoot != c || c.EffectiveRenderMode != RenderMode.ScreenSpaceOverlay)
                continue;
            var batches = c.Batches;
            for (int k = 0; k < batches.Count; k++)
            {
                any = true;
                if (batches[k].Stencil.Enabled)
                {
                    stencil = true;
                    return true;
                }
            }
        }
        return any;
    }

    /// <summary>Frees the meshes of canvases that stopped drawing.</summary>
    void Sweep()
    {
        if (meshes.Count <= Canvas.AllCanvases.Count)
            return;
        foreach (var kv in meshes)
            if (!kv.Key.IsAlive || !kv.Key.IsActiveAndEnabled)
                dead.Add(kv.Key);
        for (int i = 0; i < dead.Count; i++)
        {
            if (meshes.Remove(dead[i], out var cm))
                VexaObject.DestroyImmediate(cm.Mesh);
        }
        dead.Clear();
    }

    /// <summary>The mesh the canvas drew with last, if any.</summary>
    internal Mesh? MeshOf(Canvas canvas) => meshes.TryGetValue(canvas, out var cm) ? cm.Mesh : null;

    /// <summary>Drops every canvas mesh (device change, tests).</summary>
    public void Clear()
    {
        foreach (var cm in meshes.Values)
            VexaObject.DestroyImmediate(cm.Mesh);
        meshes.Clear();
    }
}

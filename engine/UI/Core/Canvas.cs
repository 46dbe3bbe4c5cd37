using System.Numerics;

namespace Vexa.UI;

/// <summary>
/// The root of a UI tree, or a nested canvas below one. A root canvas sizes itself to the screen (overlay), to a
/// camera's view (camera mode) or keeps its own rectangle (world). A nested canvas with override sorting draws in its
/// own sorting order; otherwise it draws inline in its parent's order. Each drawing canvas gathers the graphics below
/// it, in hierarchy order, into batches.
/// </summary>
public sealed class Canvas : Behaviour
{
    static readonly List<Canvas> enabledCanvases = new();
    static int nextOrder;

    RenderMode renderMode;
    int sortingOrder;
    bool overrideSorting;
    IUICamera? worldCamera;
    float planeDistance = 100f;
    float scaleFactor = 1f;
    float referencePixelsPerUnit = 100f;
    int registrationOrder;

    // The drawing state of a sorting root.
    internal readonly List<CanvasDrawEntry> entries = new();
    readonly List<UIBatch> batches = new();
    readonly List<UIBatch> spareBatches = new();
    int walkedVersion = -1;
    bool batchesDirty = true;
    Matrix4x4 worldToCanvas = Matrix4x4.Identity;

    public RenderMode RenderMode
    {
        get => renderMode;
        set
        {
            if (renderMode == value)
                return;
            renderMode = value;
            CanvasUpdateRegistry.StructureChanged();
        }
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value)
                return;
            sortingOrder = value;
            CanvasUpdateRegistry.StructureChanged();
        }
    }

    /// <summary>A nested canvas draws in its own sorting order instead of inline in its parent's.</summary>
    public bool OverrideSorting
    {
        get => overrideSorting;
        set
        {
            if (overrideSorting == value)
                return;
            overrideSorting = value;
            CanvasUpdateRegistry.StructureChanged();
        }
    }

    public IUICamera? WorldCamera
    {
        get => worldCamera;
        set
        {
            worldCamera = value;
            CanvasUpdateRegistry.StructureChanged();
        }
    }

    public float PlaneDistance
    {
        get => planeDistance;
        set
        {
            if (!float.IsFinite(value))
                throw new ArgumentException("Value must be finite.", nameof(PlaneDistance));
            planeDistance = value;
            CanvasUpdateRegistry.StructureChanged();
        }
    }

    /// <summary>Screen pixels per canvas unit of a root canvas (set by its canvas scaler when it has one).</summary>
    public float ScaleFactor
    {
        get => IsRootCanvas ? scaleFactor : RootCanvas.scaleFactor;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
                throw new ArgumentOutOfRangeException(nameof(ScaleFactor), value, "Must be positive.");
            if (scaleFactor == value)
                return;
            scaleFactor = value;
            CanvasUpdateRegistry.StructureChanged();
        }
    }

    public float ReferencePixelsPerUnit
    {
        get => IsRootCanvas ? referencePixelsPerUnit : RootCanvas.referencePixelsPerUnit;
        set => referencePixelsPerUnit = value;
    }

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>The nearest enabled canvas above this one, or none.</summary>
    public Canvas? ParentCanvas => FindCanvas(Transform.Parent);

    public bool IsRootCanvas => ParentCanvas == null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.ParentCanvas; p != null; p = p.ParentCanvas)
                c = p;
            return c;
        }
    }

    /// <summary>The canvas whose batches hold this canvas's graphics: itself when root or sorting on its own.</summary>
    public Canvas SortingRoot
    {
        get
        {
            var c = this;
            while (!c.overrideSorting)
            {
                var p = c.ParentCanvas;
                if (p == null)
                    break;
                c = p;
            }
            return c;
        }
    }

    /// <summary>The render mode that applies: the root's, with camera mode falling back to overlay without a camera.</summary>
    public RenderMode EffectiveRenderMode
    {
        get
        {
            var root = RootCanvas;
            if (root.renderMode == RenderMode.ScreenSpaceCamera && root.worldCamera == null)
                return RenderMode.ScreenSpaceOverlay;
            return root.renderMode;
        }
    }

    /// <summary>The camera that pointer rays of this canvas start from; none for overlay canvases.</summary>
    public IUICamera? EventCamera => EffectiveRenderMode == RenderMode.ScreenSpaceOverlay ? null : RootCanvas.worldCamera;

    /// <summary>The order a root canvas or a sorting canvas draws in; nested canvases read their root's unless sorting on their own.</summary>
    public int RenderOrderSortingOrder => SortingRoot == this && !IsRootCanvas ? sortingOrder : RootCanvas.sortingOrder;

    /// <summary>Places the batches of this canvas: canvas space to world space (screen pixels for overlay canvases).</summary>
    public Matrix4x4 CanvasToWorld => Transform.LocalToWorld;

    /// <summary>The batches of this canvas in draw order, after the last update.</summary>
    public IReadOnlyList<UIBatch> Batches => batches;

    /// <summary>Changes whenever the batches were rebuilt, so a renderer knows when to refill its buffers.</summary>
    public int BatchVersion { get; private set; }

    internal int RegistrationOrder => registrationOrder;

    internal override void OnAttached()
    {
        RectTransform.Of(SceneObject);
        base.OnAttached();
    }

    protected override void OnEnabled()
    {
        registrationOrder = nextOrder++;
        enabledCanvases.Add(this);
        walkedVersion = -1;
        CanvasUpdateRegistry.StructureChanged();
    }

    protected override void OnDisabled()
    {
        enabledCanvases.Remove(this);
        for (int i = 0; i < entries.Count; i++)
            entries[i].Graphic.depth = -1;
        entries.Clear();
        CanvasUpdateRegistry.StructureChanged();
    }

    internal override void OnTransformParentChanged()
    {
        base.OnTransformParentChanged();
        CanvasUpdateRegistry.StructureChanged();
    }

    /// <summary>Runs layout, mesh rebuilds and batching for every canvas now.</summary>
    public static void ForceUpdateCanvases() => CanvasUpdateRegistry.PerformUpdate();

    /// <summary>Enabled canvases, in the order they were enabled.</summary>
    public static IReadOnlyList<Canvas> AllCanvases => enabledCanvases;

    internal static Canvas? FindCanvas(Transform? from)
    {
        for (var t = from; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!o.ActiveInHierarchy)
                continue;
            for (int i = 0; i < o.ComponentCount; i++)
            {
                if (o.GetComponentAt(i) is Canvas c && c.IsActiveAndEnabled)
                    return c;
            }
        }
        return null;
    }

    /// <summary>Sizes and places a root canvas for the screen or its camera.</summary>
    internal void UpdateRootPlacement()
    {
        if (!IsRootCanvas)
            return;
        var scaler = SceneObject.GetComponent<CanvasScaler>();
        var mode = EffectiveRenderMode;
        if (mode == RenderMode.WorldSpace)
        {
            if (scaler != null && scaler.IsActiveAndEnabled)
            {
                referencePixelsPerUnit = scaler.ReferencePixelsPerUnit;
            }
            return;
        }
        float w = Screen.Width;
        float h = Screen.Height;
        if (mode == RenderMode.ScreenSpaceCamera)
        {
            var pr = worldCamera!.PixelRect;
            w = pr.Width;
            h = pr.Height;
        }
        float factor = scaler != null && scaler.IsActiveAndEnabled ? scaler.ComputeScaleFactor(w, h) : scaleFactor;
        if (!float.IsFinite(factor) || factor <= 0)
            factor = 1f;
        scaleFactor = factor;
        if (scaler != null && scaler.IsActiveAndEnabled)
            referencePixelsPerUnit = scaler.ReferencePixelsPerUnit;
        var rt = RectTransform;
        if (rt.AnchorMin != Vector2.Zero || rt.AnchorMax != Vector2.Zero || rt.Pivot != new Vector2(0.5f, 0.5f))
            rt.SetPlacement(Vector2.Zero, Vector2.Zero, rt.AnchoredPosition, rt.SizeDelta, new Vector2(0.5f, 0.5f));
        rt.SizeDelta = new Vector2(w / factor, h / factor);
        var t = Transform;
        if (mode == RenderMode.ScreenSpaceOverlay)
        {
            rt.AnchoredPosition = new Vector2(w / 2f, h / 2f);
            t.LocalPosition = new Vector3(w / 2f, h / 2f, 0);
            t.LocalRotation = Quaternion.Identity;
            t.LocalScale = new Vector3(factor, factor, factor);
            return;
        }
        var cam = worldCamera!;
        var ct = cam.Transform;
        float worldHeight = cam.Orthographic ? cam.OrthographicSize * 2f : 2f * planeDistance * MathF.Tan(cam.FieldOfView * 0.5f * Mathf.Deg2Rad);
        float unit = worldHeight / h * factor;
        t.Position = ct.Position + ct.Forward * planeDistance;
        t.Rotation = ct.Rotation;
        t.LocalScale = new Vector3(unit, unit, unit);
    }

    /// <summary>Walks the tree of a sorting root again when the structure changed, and rebuilds its batches when anything moved.</summary>
    internal void UpdateBatches(int structureVersion)
    {
        if (SortingRoot != this)
        {
            if (batches.Count > 0)
                ReleaseBatches();
            return;
        }
        Matrix4x4.Invert(Transform.LocalToWorld, out var inv);
        if (inv != worldToCanvas)
        {
            worldToCanvas = inv;
            batchesDirty = true;
        }
        if (walkedVersion != structureVersion)
        {
            walkedVersion = structureVersion;
            CanvasWalker.Walk(this, entries, worldToCanvas);
            batchesDirty = true;
        }
        if (!batchesDirty)
        {
            for (int i = 0; i < entries.Count; i++)
            {
                if (entries[i].IsStale())
                {
                    batchesDirty = true;
                    break;
                }
            }
        }
        if (!batchesDirty)
            return;
        batchesDirty = false;
        CanvasWalker.RefreshClipCulling(entries, worldToCanvas);
        BuildBatches();
    }

    internal void MarkBatchesDirty() => batchesDirty = true;

    void ReleaseBatches()
    {
        BatchVersion++;
        for (int i = 0; i < batches.Count; i++)
        {
            batches[i].Reset();
            spareBatches.Add(batches[i]);
        }
        batches.Clear();
    }

    void BuildBatches()
    {
        ReleaseBatches();
        UIBatch? current = null;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            e.Snapshot();
            entries[i] = e;
            var g = e.Graphic;
            var cr = g.canvasRenderer;
            var mesh = cr?.Mesh;
            if (cr == null || mesh == null || mesh.IndexCount == 0)
                continue;
            var tint = cr.GetColor();
            tint.A *= e.GroupAlpha;
            if (e.Kind == CanvasDrawKind.Graphic && (cr.Cull || e.Culled || tint.A <= 0f))
                continue;
            var texture = cr.Texture;
            var material = cr.Material;
            if (current == null || !current.CanMerge(texture, material, e.Stencil, e.ColorWrite, e.Clip, e.ClipRect))
            {
                current = spareBatches.Count > 0 ? TakeSpare() : new UIBatch();
                current.Texture = texture;
                current.Material = material;
                current.Stencil = e.Stencil;
                current.ColorWrite = e.ColorWrite;
                current.ClipEnabled = e.Clip;
                current.ClipRect = e.ClipRect;
                batches.Add(current);
            }
            var toCanvas = g.Transform.LocalToWorld * worldToCanvas;
            current.Append(mesh, toCanvas, tint);
        }
    }

    UIBatch TakeSpare()
    {
        var b = spareBatches[^1];
        spareBatches.RemoveAt(spareBatches.Count - 1);
        return b;
    }
}

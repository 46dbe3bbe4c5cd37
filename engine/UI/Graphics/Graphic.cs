using System.Numerics;

namespace Vexa.UI;

/// <summary>
/// Base of every drawable UI element: colour, material, raycast target, mask participation; builds its mesh through a
/// <see cref="VertexHelper"/> and the mesh modifiers on its object, and hands mesh, texture and material to its
/// <see cref="UI.CanvasRenderer"/>. The hide switch keeps the renderer's alpha at 0 while on, whatever alpha the element
/// or its owners ask for in the meantime.
/// </summary>
public abstract class Graphic : Behaviour, IRectTransformListener
{
    static readonly VertexHelper sharedHelper = new();
    static readonly List<Component> scratch = new();

    Color color = Color.White;
    IUIMaterial? material;
    bool raycastTarget = true;
    bool maskable = true;
    bool isForceRenderingOff;
    float canvasRendererAlpha = 1f;
    bool vertsDirty = true;
    bool materialDirty = true;
    UIMesh? mesh;
    Canvas? canvas;
    bool canvasKnown;

    Action? onDirtyLayout;

    internal int depth = -1;
    internal bool queued;
    internal CanvasRenderer? canvasRenderer;
    internal bool clipCulled;
    internal StencilState stencil;
    Rect clipOverride;
    bool hasClipOverride;

    /// <summary>The material graphics draw with when they name none; the renderer's default UI material when unset.</summary>
    public static IUIMaterial? DefaultGraphicMaterial { get; set; }

    public Color Color
    {
        get => color;
        set
        {
            if (color == value)
                return;
            color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The material set on this graphic, or the default one.</summary>
    public virtual IUIMaterial? Material
    {
        get => material ?? DefaultMaterial;
        set
        {
            if (ReferenceEquals(material, value))
                return;
            material = value;
            SetMaterialDirty();
        }
    }

    public virtual IUIMaterial? DefaultMaterial => DefaultGraphicMaterial;

    /// <summary>The material after every material modifier on the object had its say.</summary>
    public IUIMaterial? MaterialForRendering
    {
        get
        {
            var m = Material;
            var obj = SceneObject;
            for (int i = 0; i < obj.ComponentCount; i++)
            {
                if (obj.GetComponentAt(i) is IMaterialModifier mod)
                    m = mod.GetModifiedMaterial(m);
            }
            return m;
        }
    }

    /// <summary>The texture drawn; none draws with the renderer's white texture.</summary>
    public virtual IUITexture? MainTexture => null;

    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>Whether masks and clip rectangles above affect this graphic.</summary>
    public bool Maskable
    {
        get => maskable;
        set
        {
            if (maskable == value)
                return;
            maskable = value;
            CanvasUpdateRegistry.StructureChanged();
        }
    }

    /// <summary>Whether the graphic is left out when it lies wholly outside the clip rectangle of a rectangular mask above it.</summary>
    protected internal virtual bool CullsOutsideClip => true;

    /// <summary>Draw order inside its sorting canvas, -1 when not drawn.</summary>
    public int Depth => depth;

    public Canvas? Canvas
    {
        get
        {
            if (!canvasKnown)
            {
                canvas = Canvas.FindCanvas(Transform);
                canvasKnown = true;
            }
            return canvas;
        }
    }

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    public CanvasRenderer CanvasRenderer => canvasRenderer ??= SceneObject.GetComponent<CanvasRenderer>() ?? SceneObject.AddComponent<CanvasRenderer>();

    public bool IsForceRenderingOff => isForceRenderingOff;

    /// <summary>
    /// Raised with true when the graphic falls wholly outside its clip rectangle (and is not drawn), with false when it
    /// comes back; none until someone sets it.
    /// </summary>
    public UIEvent<bool>? OnCullStateChanged { get; set; }

    /// <summary>Whether the graphic lies wholly outside its clip rectangle, as of the last canvas update.</summary>
    public bool IsClipCulled => clipCulled;

    /// <summary>The stencil test the graphic drew with at the last canvas update (off outside stencil masks).</summary>
    public StencilState StencilState => stencil;

    /// <summary>The clip rectangle set through <see cref="SetClipRect"/> (root canvas space), when one is in force.</summary>
    public bool HasClipRect => hasClipOverride;

    public Rect ClipRect => clipOverride;

    /// <summary>
    /// Clips the graphic to a rectangle in its root canvas's space besides any mask above it in its own canvas (for a
    /// canvas sorting on its own below a mask, whose graphics that mask does not reach); invalid: no such clipping.
    /// </summary>
    public virtual void SetClipRect(Rect clipRect, bool validRect)
    {
        if (hasClipOverride == validRect && (!validRect || clipOverride == clipRect))
            return;
        hasClipOverride = validRect;
        clipOverride = validRect ? clipRect : default;
        CanvasRenderer.Touch();
    }

    public float CanvasRendererAlpha => canvasRendererAlpha;

    /// <summary>The pool this graphic's mesh comes from.</summary>
    protected virtual UIMeshPool MeshPoolForGraphic => MeshPool.Pool;

    internal override void OnAttached()
    {
        RectTransform.Of(SceneObject);
        _ = CanvasRenderer;
        base.OnAttached();
    }

    protected override void OnEnabled()
    {
        canvasKnown = false;
        ApplyRendererAlpha();
        CanvasUpdateRegistry.StructureChanged();
        SetAllDirty();
    }

    protected override void OnDisabled()
    {
        CanvasUpdateRegistry.StructureChanged();
        depth = -1;
        ColorTweenRunner.Stop(this);
        if (canvasRenderer != null && canvasRenderer.IsAlive)
            canvasRenderer.Clear();
        MeshPoolForGraphic.Release(mesh);
        mesh = null;
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    internal override void OnTransformParentChanged()
    {
        base.OnTransformParentChanged();
        canvasKnown = false;
        if (IsActiveAndEnabled)
            SetAllDirty();
    }

    void IRectTransformListener.OnRectTransformChanged(bool resized)
    {
        if (resized)
            SetVerticesDirty();
    }

    void IRectTransformListener.OnChildRectTransformChanged()
    {
    }

    public virtual void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    public virtual void SetLayoutDirty()
    {
        if (!IsActiveAndEnabled)
            return;
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
        onDirtyLayout?.Invoke();
    }

    /// <summary>Calls <paramref name="action"/> whenever this graphic's layout is marked dirty.</summary>
    public void RegisterDirtyLayoutCallback(Action action) => onDirtyLayout += action;

    public void UnregisterDirtyLayoutCallback(Action action) => onDirtyLayout -= action;

    public virtual void SetVerticesDirty()
    {
        vertsDirty = true;
        if (IsActiveAndEnabled)
            CanvasUpdateRegistry.QueueGraphic(this);
    }

    public virtual void SetMaterialDirty()
    {
        materialDirty = true;
        if (IsActiveAndEnabled)
            CanvasUpdateRegistry.QueueGraphic(this);
    }

    /// <summary>Brings the mesh and material up to date now.</summary>
    public virtual void Rebuild()
    {
        if (vertsDirty)
        {
            vertsDirty = false;
            UpdateGeometry();
        }
        if (materialDirty)
        {
            materialDirty = false;
            var cr = CanvasRenderer;
            cr.SetMaterial(MaterialForRendering);
            cr.SetTexture(MainTexture);
        }
        GraphicUpdateComplete();
    }

    /// <summary>
    /// A graphic that writes the stencil instead of colour (one that clears a mask's stencil over its rectangle) gives
    /// its stencil state here; it then draws with no colour.
    /// </summary>
    protected internal virtual bool TryGetStencilWrite(out StencilState state)
    {
        state = default;
        return false;
    }

    /// <summary>After each rebuild of the graphic by the canvas update.</summary>
    protected virtual void GraphicUpdateComplete()
    {
    }

    protected virtual void UpdateGeometry()
    {
        var vh = sharedHelper;
        vh.Clear();
        var rt = RectTransform;
        if (rt.Rect.Width >= 0 && rt.Rect.Height >= 0)
            OnPopulateMesh(vh);
        var obj = SceneObject;
        scratch.Clear();
        for (int i = 0; i < obj.ComponentCount; i++)
            scratch.Add(obj.GetComponentAt(i));
        for (int i = 0; i < scratch.Count; i++)
        {
            if (scratch[i] is IMeshModifier mod)
                mod.ModifyMesh(vh);
        }
        scratch.Clear();
        mesh ??= MeshPoolForGraphic.Get();
        vh.FillMesh(mesh);
        var cr = CanvasRenderer;
        if (!ReferenceEquals(cr.Mesh, mesh))
            cr.SetMesh(mesh);
        else
            cr.Touch();
    }

    /// <summary>Builds the mesh; the base draws the rectangle in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        var r = GetPixelAdjustedRect();
        Color32 c = color;
        vh.AddVert(new Vector3(r.XMin, r.YMin, 0), c, new Vector2(0, 0));
        vh.AddVert(new Vector3(r.XMin, r.YMax, 0), c, new Vector2(0, 1));
        vh.AddVert(new Vector3(r.XMax, r.YMax, 0), c, new Vector2(1, 1));
        vh.AddVert(new Vector3(r.XMax, r.YMin, 0), c, new Vector2(1, 0));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }

    /// <summary>Runs a mesh build into a caller's helper, as the canvas would (tests and effects read it).</summary>
    public void PopulateMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        vh.Clear();
        OnPopulateMesh(vh);
    }

    public Rect GetPixelAdjustedRect() => RectTransform.Rect;

    /// <summary>Sizes the element to its content's natural size (images: the sprite's size).</summary>
    public virtual void SetNativeSize()
    {
    }

    /// <summary>
    /// Whether a pointer at the screen point may hit this graphic: raycast filters on it and its ancestors (masks among
    /// them) and canvas groups that block no rays can refuse.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, IUICamera? eventCamera)
    {
        if (!IsActiveAndEnabled)
            return false;
        bool ignoreGroups = false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            bool stop = false;
            for (int i = 0; i < o.ComponentCount; i++)
            {
                var c = o.GetComponentAt(i);
                if (c is Canvas cv && cv.IsActiveAndEnabled && cv.OverrideSorting && o != SceneObject)
                    stop = true;
                if (c is ICanvasRaycastFilter f && (c is not Behaviour b || b.IsActiveAndEnabled))
                {
                    if (f is not Mask && f is not RectMask || maskable)
                    {
                        if (!f.IsRaycastLocationValid(screenPoint, eventCamera))
                            return false;
                    }
                }
                if (!ignoreGroups && c is CanvasGroup g && g.IsActiveAndEnabled)
                {
                    if (!g.BlocksRaycasts)
                        return false;
                    if (g.IgnoreParentGroups)
                        ignoreGroups = true;
                }
            }
            if (stop)
                break;
        }
        return true;
    }

    // Hide switch and canvas-renderer colour.

    public void SetIsForceRenderingOff(bool isOff)
    {
        isForceRenderingOff = isOff;
        ApplyRendererAlpha();
    }

    public void SetCanvasRendererColor(Color value)
    {
        CanvasRenderer.SetColor(value);
        canvasRendererAlpha = value.A;
        ApplyRendererAlpha();
    }

    public void SetCanvasRendereAlpha(float alpha)
    {
        canvasRendererAlpha = alpha;
        ApplyRendererAlpha();
    }

    void ApplyRendererAlpha() => CanvasRenderer.SetAlpha(isForceRenderingOff ? 0f : canvasRendererAlpha);

    /// <summary>Fades the canvas renderer's colour to <paramref name="target"/> over the duration (0: at once).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha, bool useRgb = true)
    {
        var from = CanvasRenderer.GetColor();
        from.A = canvasRendererAlpha;
        var to = target;
        if (!useRgb)
        {
            to.R = from.R;
            to.G = from.G;
            to.B = from.B;
        }
        if (!useAlpha)
            to.A = from.A;
        if (from == to)
        {
            ColorTweenRunner.Stop(this);
            return;
        }
        if (duration <= 0 || !IsActiveAndEnabled)
        {
            ColorTweenRunner.Stop(this);
            SetCanvasRendererColor(to);
            return;
        }
        ColorTweenRunner.Start(this, from, to, duration, ignoreTimeScale);
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var c = CanvasRenderer.GetColor();
        c.A = alpha;
        CrossFadeColor(c, duration, ignoreTimeScale, true, false);
    }
}

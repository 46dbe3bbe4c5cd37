using Vexa;
using Vexa.Script;
using Vexa.UI;

namespace Corvane;

/// <summary>
/// A nested canvas that takes its sorting order from the panel's band (two orders: its own and one for what draws
/// between it and the next member). With <see cref="isSupportClip"/> it passes the rectangle of the enclosing rect mask
/// on to the graphics below it, which that mask does not clip on its own once the canvas sorts by itself.
/// Script-bound with no members of its own.
/// </summary>
[LuaBind(Exclude = ["New"])]
public sealed class UIOverrideOrder : Behaviour, IOverrideOrder, IClippable
{
    static readonly List<Graphic> scratch = new();

    /// <summary>Authored: pass the enclosing rect mask's rectangle to the graphics below.</summary>
    [LuaHide]
    public bool isSupportClip;

    Canvas? groupCanvas;
    readonly ClipMaskLink lastMask;
    RectTransform? m_RectTransform;

    public UIOverrideOrder() => lastMask = new ClipMaskLink(this);

    [LuaHide]
    public RectTransform RectTransform => m_RectTransform ??= RectTransform.Of(SceneObject);

    [LuaHide]
    public Canvas? GroupCanvas => groupCanvas;

    [LuaHide]
    public SceneObject? GetTarget() => IsAlive ? SceneObject : null;

    [LuaHide]
    public void SetOverrideOrder(int order, int orderInterval, int maxOrder, out int incOrder)
    {
        incOrder = 0;
        var canvas = SceneObject.GetComponent<Canvas>();
        if (canvas == null)
            return;
        canvas.OverrideSorting = true;
        canvas.SortingOrder = Math.Min(order, maxOrder);
        incOrder = 1;
    }

    protected override void OnFirstRun() => groupCanvas = OverrideOrderGroupMgr.Instance.AddToGroup(this);

    protected override void OnEnabled() => RegisterMask();

    protected override void OnDisabled()
    {
        ForwardClip(default, false);
        UnregisterMask();
    }

    protected override void OnParentChanged()
    {
        var mgr = OverrideOrderGroupMgr.Instance;
        mgr.RemoveFromGroup(groupCanvas, this);
        groupCanvas = mgr.AddToGroup(this);
        mgr.SetGroupCanvasDirty(groupCanvas);
        RegisterMask();
    }

    protected override void OnDestroyed()
    {
        UnregisterMask();
        OverrideOrderGroupMgr.Instance.RemoveFromGroup(groupCanvas, this);
        groupCanvas = null;
    }

    void RegisterMask() => lastMask.Follow(Transform, isSupportClip && IsActiveAndEnabled);

    void UnregisterMask() => lastMask.Drop();

    [LuaHide]
    public void RecalculateClipping()
    {
        lastMask.Forget();
        RegisterMask();
    }

    [LuaHide]
    public void SetClipRect(Rect clipRect, bool validRect) => ForwardClip(clipRect, validRect);

    void ForwardClip(Rect clipRect, bool validRect)
    {
        scratch.Clear();
        SceneObject.GetComponentsInChildren(scratch);
        for (int i = 0; i < scratch.Count; i++)
        {
            if (scratch[i].Maskable)
                scratch[i].SetClipRect(clipRect, validRect);
        }
        scratch.Clear();
    }
}

using Vexa;
using Vexa.Script;
using Vexa.UI;

namespace Corvane;

/// <summary>A nested canvas in a UI panel's sorting band: from its first frame on it takes two orders of its group, until destroyed.</summary>
[LuaBind]
public sealed class UIOverrideOrder : Behaviour, IOverrideOrder
{
    [AuthoredField]
    public bool isSupportClip;

    Canvas? groupCanvas;

    [LuaHide]
    public Canvas? GroupCanvas => groupCanvas;

    [LuaHide]
    public SceneObject? GetTarget() => IsAlive ? SceneObject : null;

    [LuaHide]
    public void SetOverrideOrder(int order, int orderInterval, int maxOrder, out int incOrder)
    {
        incOrder = 0;
        var canvas = GetComponent<Canvas>();
        if (canvas == null)
            return;
        canvas.OverrideSorting = true;
        canvas.SortingOrder = Math.Min(order, maxOrder);
        incOrder = 1;
    }

    protected override void OnFirstRun() => groupCanvas = OverrideOrderGroupMgr.Instance.AddToGroup(this);

    protected override void OnDestroyed() => OverrideOrderGroupMgr.Instance.RemoveFromGroup(groupCanvas, this);
}

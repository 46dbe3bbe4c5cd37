using Vexa;
using Vexa.Script;
using Vexa.UI;

namespace Corvane;

/// <summary>
/// Hands out sorting orders from each UI panel's band (its root canvas's order, 60 wide by default) to the panel's
/// special members in drawing order, once per frame for the groups marked dirty, between game start and stop.
/// Binds only the members the scripts use.
/// </summary>
[LuaBind]
public sealed class OverrideOrderGroupMgr : Singleton<OverrideOrderGroupMgr>
{
    readonly Dictionary<Canvas, OverrideOrderGroupItem> overrideOrderDic = new();
    // The map's order, kept apart so that the walk is in the order groups were made.
    readonly List<OverrideOrderGroupItem> groups = new();
    int groupCanvasOrderInterval = 60;
    readonly Dictionary<string, int> uiEffectDic = new(StringComparer.Ordinal);
    readonly OverrideOrderNodeTree nodeTree = new();
    readonly List<IOverrideOrder> ordered = new();
    readonly Action update;
    HandlerList<Action>.Node? updateHandler;

    public OverrideOrderGroupMgr()
    {
        update = Update;
    }

    [LuaHide]
    public int GroupCanvasOrderInterval => groupCanvasOrderInterval;

    [LuaHide]
    public int GroupCount => groups.Count;

    /// <summary>Whether the frame step runs (from game start to game stop).</summary>
    [LuaHide]
    public bool IsRunning => updateHandler != null;

    [LuaHide]
    public void OnGameStartup()
    {
        if (updateHandler == null)
            updateHandler = Scheduler.AddFrameListener(update);
    }

    public void OnGameStop()
    {
        OverrideOrderNodeTree.ReleaseAll();
        overrideOrderDic.Clear();
        groups.Clear();
        uiEffectDic.Clear();
        if (updateHandler != null)
        {
            Scheduler.RemoveFrameListener(updateHandler);
            updateHandler = null;
        }
    }

    public void SetGroupCanvasOrderInterval(int n)
    {
        if (n > 0)
            groupCanvasOrderInterval = n;
    }

    /// <summary>Joins the member to the group of the nearest canvas scaler above it (active or not); the group canvas, or null.</summary>
    [LuaHide]
    public Canvas? AddToGroup(IOverrideOrder member)
    {
        var target = member?.GetTarget();
        if (!VexaObject.Alive(target))
            return null;
        Transform? t = target!.Transform;
        SceneObject? scalerObject = null;
        for (; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasScaler>() != null)
            {
                scalerObject = t.SceneObject;
                break;
            }
        }
        var canvas = scalerObject?.GetComponent<Canvas>();
        if (canvas == null)
            return null;
        if (!overrideOrderDic.TryGetValue(canvas, out var group))
        {
            group = new OverrideOrderGroupItem(canvas);
            overrideOrderDic[canvas] = group;
            groups.Add(group);
        }
        group.orderSet.Add(member!);
        group.isDirtry = true;
        return canvas;
    }

    [LuaHide]
    public void RemoveFromGroup(Canvas? groupCanvas, IOverrideOrder? member)
    {
        if (groupCanvas == null || member == null || !overrideOrderDic.TryGetValue(groupCanvas, out var group))
            return;
        group.orderSet.Remove(member);
        group.isDirtry = true;
        if (group.orderSet.Count == 0)
        {
            overrideOrderDic.Remove(groupCanvas);
            groups.Remove(group);
        }
    }

    [LuaHide]
    public void SetGroupCanvasDirty(Canvas? groupCanvas)
    {
        if (groupCanvas != null && overrideOrderDic.TryGetValue(groupCanvas, out var group))
            group.isDirtry = true;
    }

    public void Update()
    {
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (VexaObject.Alive(g.groupCanvas) && g.groupCanvas.SortingOrder != g.groupOverrideOrder)
            {
                g.groupOverrideOrder = g.groupCanvas.SortingOrder;
                g.isDirtry = true;
            }
        }
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (!VexaObject.Alive(g.groupCanvas))
            {
                // The groups after it wait for the next frame.
                groups.RemoveAt(i);
                overrideOrderDic.Remove(g.groupCanvas);
                return;
            }
            if (!g.isDirtry)
                continue;
            g.isDirtry = false;
            Reorder(g);
        }
    }

    void Reorder(OverrideOrderGroupItem group)
    {
        uiEffectDic.Clear();
        var canvas = group.groupCanvas;
        canvas.OverrideSorting = true;
        int baseOrder = canvas.SortingOrder;
        int maxOrder = baseOrder + groupCanvasOrderInterval - 1;
        int next = baseOrder + 1;
        nodeTree.Sort(group, ordered);
        for (int i = 0; i < ordered.Count; i++)
        {
            ordered[i].SetOverrideOrder(next, groupCanvasOrderInterval, maxOrder, out int incOrder);
            next = Math.Min(next + incOrder + 1, maxOrder);
        }
        ordered.Clear();
    }
}

using Vexa;
using Vexa.Script;
using Vexa.UI;

namespace Corvane;

/// <summary>
/// Hands out sorting orders inside each panel's band: a group is the root canvas of the nearest canvas scaler above
/// a member; its band starts at the canvas's sorting order and is <see cref="GroupCanvasOrderInterval"/> wide. Once per
/// frame (a frame listener of the framework scheduler between game start and stop) it notices canvases that changed
/// their order and re-orders every group marked dirty, members in the order the panel draws them. Main thread only.
/// Script surface: Instance, the constructor, OnGameStop, SetGroupCanvasOrderInterval and Update.
/// </summary>
[LuaBind]
public sealed class OverrideOrderGroupMgr
{
    [LuaHide]
    public readonly Dictionary<Canvas, OverrideOrderGroupItem> overrideOrderDic = new();

    // The groups in the order they were made: the frame step walks them in that order.
    readonly List<OverrideOrderGroupItem> groups = new();

    [LuaHide]
    public int groupCanvasOrderInterval = 60;

    /// <summary>During one group's re-ordering: the order given to each effect name under each canvas.</summary>
    [LuaHide]
    public readonly Dictionary<(string Name, int Canvas), int> uiEffectDic = new();

    [LuaHide]
    public readonly OverrideOrderNodeTree nodeTree = new();

    HandlerList<Action>.Node? updateHandler;
    readonly Action update;

    public OverrideOrderGroupMgr() => update = Update;

    public static OverrideOrderGroupMgr Instance => Singleton<OverrideOrderGroupMgr>.Instance;

    [LuaHide]
    public int GroupCanvasOrderInterval => groupCanvasOrderInterval;

    [LuaHide]
    public int GroupCount => groups.Count;

    /// <summary>Whether the frame step runs (from game start to game stop).</summary>
    [LuaHide]
    public bool IsRunning => updateHandler != null;

    /// <summary>Starts the frame step; the start-up object calls it when the game starts.</summary>
    [LuaHide]
    public void OnGameStartup()
    {
        if (updateHandler == null)
            updateHandler = Scheduler.AddFrameListener(update);
    }

    /// <summary>Forgets every group, node and effect name and stops the frame step (restart).</summary>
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

    /// <summary>Joins the group of the nearest canvas scaler above the member; the group canvas, or null for none.</summary>
    [LuaHide]
    public Canvas? AddToGroup(IOverrideOrder member)
    {
        ArgumentNullException.ThrowIfNull(member);
        var target = member.GetTarget();
        if (target == null)
            return null;
        var scalers = ListPool<CanvasScaler>.Get();
        try
        {
            for (var t = target.Transform; t != null; t = t.Parent)
            {
                var s = t.SceneObject.GetComponent<CanvasScaler>();
                if (s != null)
                    scalers.Add(s);
            }
            if (scalers.Count == 0)
                return null;
            var canvas = scalers[0].SceneObject.GetComponent<Canvas>();
            if (canvas == null)
                return null;
            if (!overrideOrderDic.TryGetValue(canvas, out var group))
            {
                group = new OverrideOrderGroupItem(canvas);
                overrideOrderDic.Add(canvas, group);
                groups.Add(group);
            }
            group.orderSet.Add(member);
            group.isDirtry = true;
            return canvas;
        }
        finally
        {
            ListPool<CanvasScaler>.Release(scalers);
        }
    }

    [LuaHide]
    public void RemoveFromGroup(Canvas? groupCanvas, IOverrideOrder? member)
    {
        if (groupCanvas == null || member == null || !overrideOrderDic.TryGetValue(groupCanvas, out var group))
            return;
        group.orderSet.Remove(member);
        if (group.orderSet.Count == 0)
        {
            overrideOrderDic.Remove(groupCanvas);
            groups.Remove(group);
        }
        group.isDirtry = true;
    }

    [LuaHide]
    public void SetGroupCanvasDirty(Canvas? groupCanvas)
    {
        if (groupCanvas != null && overrideOrderDic.TryGetValue(groupCanvas, out var group))
            group.isDirtry = true;
    }

    /// <summary>The frame step: notice changed canvas orders, then re-order the dirty groups.</summary>
    public void Update()
    {
        for (int i = 0; i < groups.Count; i++)
        {
            var group = groups[i];
            var canvas = group.groupCanvas;
            if (canvas.IsAlive && canvas.SortingOrder != group.groupOverrideOrder)
            {
                group.groupOverrideOrder = canvas.SortingOrder;
                group.isDirtry = true;
            }
        }
        for (int i = 0; i < groups.Count; i++)
        {
            var group = groups[i];
            if (!group.groupCanvas.IsAlive)
            {
                // The groups after this one wait for the next frame.
                groups.RemoveAt(i);
                overrideOrderDic.Remove(group.groupCanvas);
                return;
            }
            if (!group.isDirtry)
                continue;
            group.isDirtry = false;
            var members = ListPool<IOverrideOrder>.Get();
            try
            {
                Refresh(group, members);
            }
            finally
            {
                ListPool<IOverrideOrder>.Release(members);
            }
        }
    }

    void Refresh(OverrideOrderGroupItem group, List<IOverrideOrder> members)
    {
        uiEffectDic.Clear();
        var canvas = group.groupCanvas;
        canvas.OverrideSorting = true;
        int baseOrder = canvas.SortingOrder;
        int maxOrder = baseOrder + groupCanvasOrderInterval - 1;
        int next = baseOrder + 1;
        nodeTree.Sort(group, members);
        for (int i = 0; i < members.Count; i++)
        {
            var member = members[i];
            (string, int)? key = null;
            bool shared = false;
            int order = next;
            if (member is UIEffect effect && effect.IsAlive && FindCanvas(effect.Transform) is { } owner)
            {
                key = (effect.Name, owner.InstanceId);
                if (uiEffectDic.TryGetValue(key.Value, out int stored))
                {
                    shared = true;
                    order = stored;
                }
            }
            member.SetOverrideOrder(order, groupCanvasOrderInterval, maxOrder, out int incOrder);
            if (!shared)
            {
                if (key != null)
                    uiEffectDic[key.Value] = next;
                next = next + incOrder + 1;
            }
            next = Math.Min(next, maxOrder);
        }
    }

    /// <summary>The nearest canvas on the object or above it, enabled or not.</summary>
    internal static Canvas? FindCanvas(Transform? from) => FindUp<Canvas>(from);

    /// <summary>The nearest canvas scaler on the object or above it, enabled or not.</summary>
    internal static CanvasScaler? FindScaler(Transform? from) => FindUp<CanvasScaler>(from);

    static T? FindUp<T>(Transform? from) where T : Component
    {
        for (var t = from; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null)
                return c;
        }
        return null;
    }
}

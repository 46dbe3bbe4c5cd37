/*
 * Turns marks on single elements into rebuilds of whole layouts. MarkLayoutForRebuild climbs to
 * the topmost element of an unbroken chain of layout groups and queues that root; RebuildQueued
 * later runs Rebuild on each queued root, and ForceRebuildLayoutImmediate runs it at once. Rebuild
 * alternates Calculate, which works from the children up, with Control, which works from the
 * parent down. The lists and the rebuilding flag are static and shared by these calls.
 */
namespace Vexa.UI;

/// <summary>
/// Queues layout roots and rebuilds them in the UI update: sizes are gathered from the leaves up and rectangles set
/// from the root down, first along the horizontal axis, then the vertical.
/// </summary>
public static class LayoutRebuilder
{
    static readonly List<RectTransform> queue = new();
    static readonly List<RectTransform> running = new();
    /// <summary>
    /// Controllers found by Control, used as a stack: each call appends its own range and removes
    /// it before going down to the children.
    /// </summary>
    static readonly List<Component> scratch = new();
    /// <summary>
    /// While set, new marks are dropped, since setting rectangles would otherwise mark the very
    /// layout being rebuilt.
    /// </summary>
    static bool rebuilding;

    /// <summary>Marks the layout that contains this element for the next update.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        if (rect == null || !rect.IsAlive || rebuilding)
            return;
        var root = rect;
        // Climbs while the parent has an enabled group, because that group sizes or places this
        // element. If B and C under it both have groups but B's parent has none, marking C queues
        // B.
        while (true)
        {
            var parent = root.Parent;
            if (parent == null || !HasEnabled<ILayoutGroup>(parent.SceneObject))
                break;
            root = parent;
        }
        // With no group above and no controller of its own, nothing would set a rectangle here, so
        // a rebuild would do no work.
        if (root == rect && !HasEnabled<ILayoutController>(rect.SceneObject))
            return;
        // Keeps a root in the queue once, however many of its descendants are marked.
        if (!queue.Contains(root))
            queue.Add(root);
    }

    /// <summary>Rebuilds the layout below an element now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        // The earlier value is restored rather than false, so a forced rebuild made from inside a
        // queued one leaves marks suppressed for the rest of that run.
        bool was = rebuilding;
        rebuilding = true;
        try
        {
            Rebuild(rect);
        }
        finally
        {
            rebuilding = was;
        }
    }

    internal static void RebuildQueued()
    {
        if (queue.Count == 0)
            return;
        running.AddRange(queue);
        queue.Clear();
        rebuilding = true;
        try
        {
            for (int i = 0; i < running.Count; i++)
            {
                var r = running[i];
                // A root can be destroyed or deactivated after it was marked, even by an earlier
                // rebuild in this loop; it is then dropped.
                if (r.IsAlive && r.SceneObject.ActiveInHierarchy)
                {
                    // Caught for each root, so a layout that throws does not keep the others from
                    // being rebuilt.
                    try
                    {
                        Rebuild(r);
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e);
                    }
                }
            }
        }
        finally
        {
            rebuilding = false;
            running.Clear();
        }
    }

    static void Rebuild(RectTransform rect)
    {
        // Widths are final for the whole tree before heights are asked for, so an element can work
        // out its height from the width it was given.
        Calculate(rect, 0);
        Control(rect, 0);
        Calculate(rect, 1);
        Control(rect, 1);
    }

    static void Calculate(RectTransform rect, int axis)
    {
        var obj = rect.SceneObject;
        if (!obj.ActiveInHierarchy)
            return;
        bool any = false;
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            var c = obj.GetComponentAt(i);
            if ((c is ILayoutElement || c is ILayoutGroup) && (c is not Behaviour b || b.IsActiveAndEnabled))
            {
                any = true;
                break;
            }
        }
        // An object with no enabled layout element or group ends the walk, so nothing below it is
        // calculated in this pass.
        if (!any)
            return;
        var t = rect.Transform;
        // Children go first, because a group's own sizes are built from theirs.
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject.GetComponent<RectTransform>();
            if (child != null)
                Calculate(child, axis);
        }
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is ILayoutElement e && (e is not Behaviour b || b.IsActiveAndEnabled))
            {
                if (axis == 0)
                    e.CalculateLayoutInputHorizontal();
                else
                    e.CalculateLayoutInputVertical();
            }
        }
    }

    static void Control(RectTransform rect, int axis)
    {
        var obj = rect.SceneObject;
        if (!obj.ActiveInHierarchy)
            return;
        // Not zero when a controller forces a rebuild from its callback: the outer call's range is
        // still in the list and must stay untouched.
        int start = scratch.Count;
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            var c = obj.GetComponentAt(i);
            if (c is ILayoutController && (c is not Behaviour b || b.IsActiveAndEnabled))
                scratch.Add(c);
        }
        int end = scratch.Count;
        // Nothing here sets rectangles, so the descent ends; a group further down is queued as its
        // own root when it is marked.
        if (end == start)
            return;
        // Self controllers size the element before groups place its children.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = start; i < end; i++)
            {
                var c = (ILayoutController)scratch[i];
                if ((c is ILayoutSelfController) != (pass == 0))
                    continue;
                if (axis == 0)
                    c.SetLayoutHorizontal();
                else
                    c.SetLayoutVertical();
            }
        }
        scratch.RemoveRange(start, end - start);
        var t = rect.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject.GetComponent<RectTransform>();
            if (child != null)
                Control(child, axis);
        }
    }

    static bool HasEnabled<T>(SceneObject obj) where T : class
    {
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            var c = obj.GetComponentAt(i);
            if (c is T && (c is not Behaviour b || b.IsActiveAndEnabled))
                return true;
        }
        return false;
    }

    internal static void Reset() => queue.Clear();
}

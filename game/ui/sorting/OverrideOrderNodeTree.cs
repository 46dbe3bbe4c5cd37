using Vexa;

namespace Corvane;

/// <summary>
/// Puts a group's members in the order the UI toolkit draws them: a member before the members below it, siblings in
/// sibling order. Nodes are pooled and shared by every tree, so re-ordering allocates nothing in the steady state.
/// </summary>
public sealed class OverrideOrderNodeTree
{
    const int MaxDepth = 500;

    static readonly ObjectPool<Node> nodePool = new(static n => n.Clear());
    static readonly Dictionary<Transform, Node> nodeDic = new();

    /// <summary>The group's members in drawing order, into <paramref name="result"/>.</summary>
    public void Sort(OverrideOrderGroupItem group, List<IOverrideOrder> result)
    {
        result.Clear();
        if (group.orderSet.Count == 0)
            return;
        ReleaseAll();
        var rootTransform = group.groupCanvas.Transform;
        var root = NodeOf(rootTransform);
        foreach (var member in group.orderSet)
        {
            var target = member.GetTarget();
            if (!VexaObject.Alive(target))
                continue;
            var t = target!.Transform;
            var node = NodeOf(t);
            node.overrideOrder = member;
            for (int i = 0; i < MaxDepth; i++)
            {
                var parent = t.Parent;
                if (parent == null)
                    break;
                var parentNode = NodeOf(parent);
                parentNode.Add(node);
                if (parent == rootTransform)
                    break;
                node = parentNode;
                t = parent;
            }
        }
        Visit(root, result);
    }

    static void Visit(Node node, List<IOverrideOrder> result)
    {
        if (!node.isSorted)
        {
            node.childs.Sort(static (a, b) => a.sublingIndex.CompareTo(b.sublingIndex));
            node.isSorted = true;
        }
        for (int i = 0; i < node.childs.Count; i++)
        {
            var child = node.childs[i];
            if (child.overrideOrder != null)
                result.Add(child.overrideOrder);
            if (child.childs.Count > 0)
                Visit(child, result);
        }
    }

    static Node NodeOf(Transform t)
    {
        if (nodeDic.TryGetValue(t, out var node))
            return node;
        node = nodePool.Get();
        node.transform = t;
        node.sublingIndex = t.SiblingIndex;
        nodeDic[t] = node;
        return node;
    }

    /// <summary>Every node back to the pool and the node map emptied.</summary>
    public static void ReleaseAll()
    {
        foreach (var node in nodeDic.Values)
            nodePool.Release(node);
        nodeDic.Clear();
    }

    public sealed class Node
    {
        public Transform? transform;
        public IOverrideOrder? overrideOrder;
        public readonly List<Node> childs = new();
        public readonly HashSet<Node> childSet = new();
        public int sublingIndex;
        public bool isSorted;

        public void Add(Node child)
        {
            if (childSet.Add(child))
                childs.Add(child);
        }

        public void Clear()
        {
            transform = null;
            overrideOrder = null;
            childs.Clear();
            childSet.Clear();
            sublingIndex = 0;
            isSorted = false;
        }
    }
}

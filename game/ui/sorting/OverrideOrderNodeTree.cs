using Vexa;

namespace Corvane;

/// <summary>
/// Puts a group's members in the order the UI draws them: a member before the members below it, siblings in sibling
/// order. Nodes, one per transform, come from a shared pool and are recycled at every use.
/// </summary>
public sealed class OverrideOrderNodeTree
{
    /// <summary>The walk up from a member stops after this many parents (a member that far down gets no order).</summary>
    public const int MaxDepth = 500;

    public sealed class Node
    {
        public Transform? transform;
        public IOverrideOrder? overrideOrder;
        public readonly List<Node> childs = new();
        public readonly HashSet<Node> childSet = new();
        public int sublingIndex;
        public bool isSorted;

        internal void Clear()
        {
            transform = null;
            overrideOrder = null;
            childs.Clear();
            childSet.Clear();
            sublingIndex = 0;
            isSorted = false;
        }
    }

    sealed class BySibling : IComparer<Node>
    {
        public int Compare(Node? a, Node? b) => a!.sublingIndex.CompareTo(b!.sublingIndex);
    }

    static readonly ObjectPool<Node> nodePool = new(static n => n.Clear());
    static readonly Dictionary<Transform, Node> nodeDic = new();
    static readonly BySibling bySibling = new();

    /// <summary>Fills <paramref name="result"/> with the group's members in drawing order.</summary>
    public void Sort(OverrideOrderGroupItem group, List<IOverrideOrder> result)
    {
        ArgumentNullException.ThrowIfNull(group);
        ArgumentNullException.ThrowIfNull(result);
        result.Clear();
        if (group.orderSet.Count == 0)
            return;
        ReleaseAll();
        var rootTransform = group.groupCanvas.Transform;
        var root = NodeOf(rootTransform);
        foreach (var member in group.orderSet)
        {
            var target = member.GetTarget();
            if (target == null || !target.IsAlive)
                continue;
            var t = target.Transform;
            var node = NodeOf(t);
            node.overrideOrder = member;
            var current = node;
            for (int depth = 0; depth < MaxDepth; depth++)
            {
                if (t == rootTransform)
                    break;
                var parent = t.Parent;
                if (parent == null)
                    break;
                var parentNode = NodeOf(parent);
                if (parentNode.childSet.Add(current))
                    parentNode.childs.Add(current);
                if (parent == rootTransform)
                    break;
                current = parentNode;
                t = parent;
            }
        }
        Visit(root, result);
    }

    static void Visit(Node node, List<IOverrideOrder> result)
    {
        if (!node.isSorted)
        {
            node.childs.Sort(bySibling);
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
        nodeDic.Add(t, node);
        return node;
    }

    /// <summary>Gives every node back to the pool and forgets the map.</summary>
    public static void ReleaseAll()
    {
        foreach (var node in nodeDic.Values)
            nodePool.Release(node);
        nodeDic.Clear();
    }
}

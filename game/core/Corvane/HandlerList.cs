namespace Corvane;

/// <summary>
/// Doubly linked list of handlers that stays well defined while it is being walked: a removed node keeps its
/// forward link, so a walk holding it still reaches the nodes after it, and each node carries the list's add
/// stamp so a walk can leave out handlers added after it began.
/// </summary>
/// <remarks>
/// Walk pattern: read <see cref="Stamp"/>, start at <see cref="First"/>, take <c>Next</c> before calling a node,
/// call it only while <c>IsLinked</c>, stop at null or at a node whose <c>Stamp</c> is above the one read.
/// </remarks>
public sealed class HandlerList<T>
    where T : class
{
    Node? first;
    Node? last;
    long stamp;

    public Node? First => first;

    public int Count { get; private set; }

    /// <summary>Stamp of the most recently added node; nodes added later have higher stamps.</summary>
    public long Stamp => stamp;

    public Node AddLast(T value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var node = new Node(this, value, ++stamp);
        if (last == null)
        {
            first = last = node;
        }
        else
        {
            node.prev = last;
            last.next = node;
            last = node;
        }
        Count++;
        return node;
    }

    /// <summary>Unlinks the node; false when it is not (or no longer) in this list.</summary>
    public bool Remove(Node node)
    {
        if (node == null || node.list != this)
            return false;
        if (node.prev != null)
            node.prev.next = node.next;
        else
            first = node.next;
        if (node.next != null)
            node.next.prev = node.prev;
        else
            last = node.prev;
        // The forward link stays for walkers standing on this node.
        node.prev = null;
        node.list = null;
        Count--;
        return true;
    }

    public void Clear()
    {
        for (var node = first; node != null; node = node.next)
        {
            node.list = null;
            node.prev = null;
        }
        first = last = null;
        Count = 0;
    }

    public sealed class Node
    {
        internal HandlerList<T>? list;
        internal Node? prev;
        internal Node? next;

        internal Node(HandlerList<T> list, T value, long stamp)
        {
            this.list = list;
            Value = value;
            Stamp = stamp;
        }

        public T Value { get; }

        public long Stamp { get; }

        /// <summary>The next node; a removed node still points to its old successor.</summary>
        public Node? Next => next;

        public bool IsLinked => list != null;

        public HandlerList<T>? List => list;
    }
}

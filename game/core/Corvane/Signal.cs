namespace Corvane;

/// <summary>
/// Ordered multicast event. Handlers run in subscription order and are not isolated: an exception ends the
/// dispatch and reaches the caller of <see cref="Invoke"/>.
/// </summary>
public sealed class Signal
{
    HandlerList<SignalDelegate>? signalDelegates;

    public SignalHandle Add(SignalDelegate callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        signalDelegates ??= new HandlerList<SignalDelegate>();
        return new SignalHandle(signalDelegates, signalDelegates.AddLast(callback));
    }

    /// <summary>
    /// Calls every handler with <paramref name="args"/>. A handler may dispose any handle during the dispatch;
    /// handlers added during the dispatch are first called by the next one.
    /// </summary>
    public void Invoke(object[] args)
    {
        var list = signalDelegates;
        if (list == null)
            return;
        long stop = list.Stamp;
        var node = list.First;
        while (node != null && node.Stamp <= stop)
        {
            var next = node.Next;
            if (node.IsLinked)
                node.Value(args);
            node = next;
        }
    }

    public void Clear() => signalDelegates?.Clear();
}

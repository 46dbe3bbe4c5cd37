using Vexa.Script;

namespace Corvane;

/// <summary>One subscription to a <see cref="Signal"/>; disposing it removes exactly that handler, once.</summary>
[LuaBind]
public sealed class SignalHandle : IDisposable
{
    /// <summary>A handle of no subscription: disposing it does nothing.</summary>
    internal SignalHandle()
    {
    }

    HandlerList<SignalDelegate>? signalList;
    HandlerList<SignalDelegate>.Node? signalNode;

    internal SignalHandle(HandlerList<SignalDelegate> list, HandlerList<SignalDelegate>.Node node)
    {
        signalList = list;
        signalNode = node;
    }

    public void Dispose()
    {
        if (signalList != null && signalNode != null && signalNode.List == signalList)
            signalList.Remove(signalNode);
        signalList = null;
        signalNode = null;
    }
}

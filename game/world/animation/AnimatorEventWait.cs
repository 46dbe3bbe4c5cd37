using Vexa;

namespace Corvane;

/// <summary>What a routine yields to wait for one animator event: done from the first raise on.</summary>
public sealed class AnimatorEventWait : Wait
{
    internal SignalHandle? Handle { get; set; }

    public bool IsDone { get; private set; }

    public override bool KeepWaiting => !IsDone;

    internal void OnRaised(object[] args)
    {
        IsDone = true;
        Handle?.Dispose();
        Handle = null;
    }
}

namespace Vexa;

/// <summary>Base of the things a routine can yield to pause itself.</summary>
public abstract class Wait
{
    /// <summary>True while the routine must stay paused.</summary>
    public abstract bool KeepWaiting { get; }

    /// <summary>Called when a routine starts waiting on this (waits may be reused).</summary>
    internal virtual void Begin()
    {
    }
}

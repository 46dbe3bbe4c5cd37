using System.Runtime.CompilerServices;
using Vexa;
using Vexa.Animation;

namespace Corvane;

/// <summary>
/// Delivers the events an animator's states raise, one <see cref="Signal"/> per event name. A name's signal is made
/// at its first subscription and kept for the dispatcher's life; raising a name nobody listens to makes nothing.
/// Listeners run synchronously, in subscription order, inside the animator's state callback.
/// </summary>
public sealed class AnimatorEventDispatcher : Component
{
    readonly Dictionary<string, Signal> eventTable = new(32, StringComparer.Ordinal);

    // The signals are private and every handler unpacks its arguments at once, so an argument array (and the boxed
    // state in it) never outlives its dispatch: one per nesting depth is reused and events raise without allocating.
    readonly List<object[]> argumentArrays = new();
    int depth;

    /// <summary>Subscribes <paramref name="eventDelegate"/> to the name; disposing the handle removes exactly this listener.</summary>
    public SignalHandle ListenEvent(string eventName, AnimatorEventDelegate eventDelegate)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(eventDelegate);
        return SignalOf(eventName).Add(args => eventDelegate((string)args[0], (AnimatorStateInfo)args[1]));
    }

    /// <summary>A wait object that completes at the first raise of the name after this call.</summary>
    public AnimatorEventWait WaitEvent(string eventName)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        var wait = new AnimatorEventWait();
        wait.Handle = SignalOf(eventName).Add(wait.OnRaised);
        return wait;
    }

    /// <summary>Calls <paramref name="complete"/> once, at the first raise of the name after this call.</summary>
    public void WaitEvent(string eventName, AnimatorEventDelegate? complete)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        if (complete == null)
            Log.Error($"[AnimatorEventDispatcher] Assertion failed: WaitEvent {eventName} without a completion callback");
        SignalHandle? handle = null;
        handle = SignalOf(eventName).Add(args =>
        {
            // Ends before calling, so a raise from inside the callback does not reach it again.
            handle?.Dispose();
            handle = null;
            complete?.Invoke((string)args[0], (AnimatorStateInfo)args[1]);
        });
    }

    /// <summary>Raises the name once when anyone ever subscribed to it; otherwise nothing.</summary>
    public void DispatchEvent(string eventName, string param, AnimatorStateInfo stateInfo)
    {
        if (eventName == null || !eventTable.TryGetValue(eventName, out var signal))
            return;
        if (depth == argumentArrays.Count)
            argumentArrays.Add([string.Empty, default(AnimatorStateInfo)]);
        var args = argumentArrays[depth];
        args[0] = param ?? string.Empty;
        Unsafe.Unbox<AnimatorStateInfo>(args[1]) = stateInfo;
        depth++;
        try
        {
            signal.Invoke(args);
        }
        finally
        {
            depth--;
            args[0] = string.Empty;
        }
    }

    Signal SignalOf(string eventName)
    {
        if (!eventTable.TryGetValue(eventName, out var signal))
        {
            signal = new Signal();
            eventTable.Add(eventName, signal);
        }
        return signal;
    }
}

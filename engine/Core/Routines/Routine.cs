using System.Collections;

namespace Vexa;

/// <summary>
/// A routine hosted on a behaviour. Yield null for the next frame, a <see cref="Wait"/>, another
/// enumerator (run to its end first) or another <see cref="Routine"/> (waited for).
/// </summary>
public sealed class Routine
{
    readonly Stack<IEnumerator> stack = new(2);
    object? waitingOn;
    int lastStepFrame = -1;

    internal Routine(Behaviour host, IEnumerator body)
    {
        Host = host;
        stack.Push(body);
    }

    public Behaviour Host { get; }

    public bool IsDone { get; private set; }

    internal bool AtEndOfFrame => waitingOn is WaitEndOfFrame;

    public void Stop()
    {
        if (IsDone)
            return;
        IsDone = true;
        stack.Clear();
        waitingOn = null;
        Host.ForgetRoutine(this);
    }

    /// <summary>True when the routine may take a step now.</summary>
    internal bool Ready(bool endOfFrame)
    {
        // A routine resumes at most once per frame beat: one started or stepped this frame waits for the next.
        if (!endOfFrame && lastStepFrame == Time.FrameCount)
            return false;
        switch (waitingOn)
        {
            case null:
                return !endOfFrame;
            case WaitEndOfFrame:
                return endOfFrame;
            case Wait w:
                return !endOfFrame && !w.KeepWaiting;
            case Routine r:
                return !endOfFrame && r.IsDone;
            default:
                return !endOfFrame;
        }
    }

    /// <summary>Runs until the next yield; a failure is logged and ends the routine.</summary>
    internal void Step()
    {
        if (IsDone)
            return;
        waitingOn = null;
        lastStepFrame = Time.FrameCount;
        try
        {
            while (stack.Count > 0)
            {
                var top = stack.Peek();
                if (!top.MoveNext())
                {
                    stack.Pop();
                    continue;
                }
                var y = top.Current;
                if (y is IEnumerator nested)
                {
                    stack.Push(nested);
                    continue;
                }
                if (y is Wait w)
                    w.Begin();
                waitingOn = y;
                return;
            }
        }
        catch (Exception e)
        {
            Log.Error($"[Routine] {Host.Name}: {e}");
        }
        if (!IsDone)
            Stop();
    }
}

// Stand-in until the main-thread scheduler lands on main; replace this file with main's at merge.
using System.Diagnostics;

namespace Glimr;

/// <summary>
/// Each Update runs the frame listeners first, then posted tasks, then delayed tasks that have come
/// due. Only PostTask takes a lock; the other queues are unguarded and belong to the thread that
/// calls Update.
/// </summary>
public sealed class SRPScheduler
{
    static SRPScheduler? impl;

    public static SRPScheduler Instance => impl ??= new SRPScheduler();

    readonly LinkedList<Action> frameTasks = new();
    readonly List<Action> executing = new();
    readonly List<(float Time, Action Task)> delayTasks = new();
    readonly List<Action> postTasks = new();

    public LinkedListNode<Action> AddFrameListener(Action action) => frameTasks.AddLast(action);

    public void RemoveFrameListener(LinkedListNode<Action> handle)
    {
        // A removed node has a null List, so a second removal does nothing instead of throwing.
        if (handle.List == frameTasks)
            frameTasks.Remove(handle);
    }

    public void PostTask(Action action)
    {
        lock (postTasks)
            postTasks.Add(action);
    }

    public void Delay(Action action, float time) => delayTasks.Add((SRPTime.GetFrameTime() + time, action));

    public void Update()
    {
        var node = frameTasks.First;
        while (node != null)
        {
            // Read before the call, because a listener that removes itself clears its node's Next.
            var next = node.Next;
            try { node.Value(); }
            catch (Exception e) { Vexa.Log.Exception(e); }
            node = next;
        }
        lock (postTasks)
        {
            // Moved out under the lock but run after it is released; whatever these tasks post
            // waits for the next Update.
            executing.AddRange(postTasks);
            postTasks.Clear();
        }
        if (delayTasks.Count > 0)
        {
            float now = SRPTime.Now;
            for (int i = 0; i < delayTasks.Count; i++)
            {
                if (delayTasks[i].Time <= now)
                {
                    executing.Add(delayTasks[i].Task);
                    // Stepping back rechecks the slot: with entries 0 and 1 both due, removing 0
                    // shifts 1 into its place.
                    delayTasks.RemoveAt(i--);
                }
            }
        }
        for (int i = 0; i < executing.Count; i++)
        {
            try { executing[i](); }
            catch (Exception e) { Vexa.Log.Exception(e); }
        }
        executing.Clear();
    }
}

public static class SRPTime
{
    static readonly Stopwatch clock = Stopwatch.StartNew();
    static int frameCount;

    /// <summary>
    /// Read live from the clock, so two reads within one frame can differ.
    /// </summary>
    internal static float Now => (float)clock.Elapsed.TotalSeconds;

    public static int GetFrameCount() => frameCount;

    public static float GetFrameTime() => Now;

    public static void AdvanceFrame() => frameCount++;
}

using Vexa;

namespace Glimr;

/// <summary>
/// The engine's main-thread scheduler: frame listeners, tasks posted from any thread, tasks delayed on
/// real time and frame-spanning tasks. Every callback runs isolated: a failure is logged and the rest run.
/// </summary>
public sealed class SRPScheduler
{
    static SRPScheduler? impl;

    readonly LinkedList<Action> frameTasks = new();
    readonly List<Action> executing = new();
    readonly List<DelayTime> delayTasks = new();
    readonly List<Action> postTasks = new();

    /// <summary>A task due at <see cref="Time"/> seconds of real time since start-up.</summary>
    public readonly record struct DelayTime(float Time, Action Task) : Corvane.IDelayTime;

    SRPScheduler() => isInitialized = true;

    public static SRPScheduler Instance => impl ??= new SRPScheduler();

    public bool isInitialized { get; private set; }

    /// <summary>
    /// Starts (again) with the engine driver. A completion posted after the driver went down belongs to that run (a
    /// connection its stopping servers dropped, say): it is not run in this one.
    /// </summary>
    public void Initialize()
    {
        lock (postTasks)
        {
            postTasks.Clear();
            isInitialized = true;
        }
    }

    public LinkedListNode<Action> AddFrameListener(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return frameTasks.AddLast(action);
    }

    public void RemoveFrameListener(LinkedListNode<Action>? handle)
    {
        if (handle != null && handle.List == frameTasks)
            frameTasks.Remove(handle);
    }

    /// <summary>The only operation callable from any thread.</summary>
    public void PostTask(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (postTasks)
            postTasks.Add(action);
    }

    /// <summary>Runs the action once real time since start-up reaches the frame time plus <paramref name="time"/> seconds.</summary>
    public void Delay(Action action, float time)
    {
        ArgumentNullException.ThrowIfNull(action);
        delayTasks.Add(new DelayTime(SRPTime.GetFrameTime() + time, action));
    }

    public Routine? RunCoroutine(System.Collections.IEnumerator task) => Glimr.ExecuteStartCoroutine(task);

    /// <summary>One engine step: listeners, then posted tasks, then due delayed tasks.</summary>
    public void Update()
    {
        WalkListeners(frameTasks);

        Corvane.TaskLists.TakePosted(postTasks, executing);

        // A fresh reading, not the frame-cached one.
        if (delayTasks.Count > 0)
            Corvane.TaskLists.TakeDue(delayTasks, Vexa.Time.RealtimeSinceStartup, executing);

        // Tasks queued by these tasks land after the current step's list is taken, so they wait a step.
        Corvane.TaskLists.RunAll(executing, logError);
    }

    /// <summary>
    /// Walks listeners first to last, taking each successor before the call. When a listener removes that
    /// successor, the walk goes on from the current node's new successor, or ends if the current node is gone too.
    /// </summary>
    internal static void WalkListeners(LinkedList<Action> list)
    {
        var node = list.First;
        while (node != null)
        {
            var next = node.Next;
            RunIsolated(node.Value);
            if (next != null && next.List != list)
                next = node.List == list ? node.Next : null;
            node = next;
        }
    }

    static readonly Action<Exception> logError = static e => Log.Error(e.ToString());

    internal static void RunIsolated(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
    }

    public void Dispose()
    {
        if (!isInitialized)
            return;
        isInitialized = false;
        if (Application.IsPlaying)
            Glimr.ExecuteStopAllCoroutines();
        frameTasks.Clear();
        executing.Clear();
        delayTasks.Clear();
        lock (postTasks)
            postTasks.Clear();
    }

    /// <summary>Forgets the process-wide instance (tests start from a fresh process state).</summary>
    internal static void ResetForTests() => impl = null;
}

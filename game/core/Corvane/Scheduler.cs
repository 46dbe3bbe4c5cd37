using System.Collections;
using Vexa;
using Vexa.Script;

namespace Corvane;

/// <summary>
/// The framework's main-thread scheduler: frame listeners, tasks posted from any thread, tasks for the next
/// update, tasks delayed by real time and routines. Its queues are process-wide and run by the per-frame callback
/// of one component on the persistent object "Scheduler", created by the first main-thread operation that queues work.
/// Listeners and tasks run isolated: a failure is logged with its full text and the rest still run.
/// </summary>
[LuaBind]
public sealed class Scheduler : Behaviour, IFrameHandler
{
    [LuaHide]
    public const string ObjectName = "Scheduler";

    /// <summary>A task due when real time since start-up reaches <see cref="Time"/>.</summary>
    public readonly record struct DelayTime(float Time, Action Task) : IDelayTime;

    static Scheduler? instance;

    // Scripts only queue work on the scheduler; its object is made by the first queued task.
    [LuaHide]
    public Scheduler()
    {
    }

    static readonly HandlerList<Action> frameTasks = new();
    static readonly List<Action> executing = new();
    static readonly List<Action> postTasks = new();
    static readonly List<Action> nextFrameTasks = new();
    static readonly List<DelayTime> delayTasks = new();

    /// <summary>The component, creating its object on first use; null while the application is not playing.</summary>
    [LuaHide]
    public static Scheduler? Instance
    {
        get
        {
            EnsureInstance();
            return instance;
        }
    }

    [LuaHide]
    public static HandlerList<Action>.Node AddFrameListener(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        EnsureInstance();
        return frameTasks.AddLast(action);
    }

    [LuaHide]
    public static void RemoveFrameListener(HandlerList<Action>.Node? handle)
    {
        if (handle != null)
            frameTasks.Remove(handle);
    }

    /// <summary>Queues a task for the next update. Callable from any thread; never creates the scheduler's object.</summary>
    [LuaHide]
    public static void PostTask(Action task)
    {
        ArgumentNullException.ThrowIfNull(task);
        lock (postTasks)
            postTasks.Add(task);
    }

    /// <summary>Runs the task at the next update (in the current one when called from a frame listener).</summary>
    public static void Delay(Action task)
    {
        ArgumentNullException.ThrowIfNull(task);
        EnsureInstance();
        nextFrameTasks.Add(task);
    }

    /// <summary>Runs the task once real time since start-up reaches the time of this call plus <paramref name="time"/> seconds.</summary>
    public static void Delay(Action task, float time)
    {
        ArgumentNullException.ThrowIfNull(task);
        EnsureInstance();
        delayTasks.Add(new DelayTime(Vexa.Time.RealtimeSinceStartup + time, task));
    }

    /// <summary>Starts a routine on the scheduler's object; null when it cannot exist (not playing).</summary>
    [LuaHide]
    public static Routine? RunCoroutine(IEnumerator task)
    {
        ArgumentNullException.ThrowIfNull(task);
        EnsureInstance();
        return instance?.StartRoutine(task);
    }

    [LuaHide]
    public static void StopShcCoroutine(Routine? handle)
    {
        EnsureInstance();
        instance?.StopRoutine(handle);
    }

    /// <summary>Empties every queue; pending tasks never run.</summary>
    public static void Clear()
    {
        frameTasks.Clear();
        executing.Clear();
        nextFrameTasks.Clear();
        delayTasks.Clear();
        lock (postTasks)
            postTasks.Clear();
    }

    static void EnsureInstance()
    {
        if (Alive(instance) || !Application.IsPlaying)
            return;
        var obj = new SceneObject(ObjectName);
        instance = obj.AddComponent<Scheduler>();
        obj.KeepAcrossSceneLoads();
    }

    protected override void OnCreated() => KeepAcrossSceneLoads(SceneObject);

    protected override void OnDestroyed()
    {
        if (!ReferenceEquals(instance, this))
            return;
        instance = null;
        Clear();
    }

    [LuaHide]
    public void OnFrame()
    {
        // Only the recorded instance drives the queues, so a stray second component cannot run them twice.
        if (!ReferenceEquals(instance, this))
            return;
        RunUpdate();
    }

    static void RunUpdate()
    {
        // 1. Frame listeners; each successor is taken before the call, listeners added during the walk wait for the next one.
        long stop = frameTasks.Stamp;
        var node = frameTasks.First;
        while (node != null && node.Stamp <= stop)
        {
            var next = node.Next;
            if (node.IsLinked)
                Call(node.Value);
            node = next;
        }

        // 2. Posted tasks, in posting order; the lock is held only while moving them.
        TaskLists.TakePosted(postTasks, executing);

        // 3. Next-update tasks.
        executing.AddRange(nextFrameTasks);
        nextFrameTasks.Clear();

        // 4. Due delayed tasks, found and removed in one pass; the rest keep their order.
        if (delayTasks.Count > 0)
            TaskLists.TakeDue(delayTasks, Vexa.Time.RealtimeSinceStartup, executing);

        // 5. Run by index, re-reading the length: work queued by these tasks lands in the lists above, for the next update.
        TaskLists.RunAll(executing, logError);
    }

    static readonly Action<Exception> logError = Log.Exception;

    static void Call(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

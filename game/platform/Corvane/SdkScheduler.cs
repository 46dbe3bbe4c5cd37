using System.Collections;
using Vexa;

namespace Corvane;

/// <summary>
/// Carries the app library's callbacks from its Java threads onto the main thread: listeners only post
/// here, and the pump runs the tasks at its next per-frame update. Failures never leave the pump: a throwing
/// frame listener is dropped and a throwing task skipped, silently.
/// The pump is created at start-up, and tasks posted before it exists wait for it instead of being lost.
/// </summary>
public sealed class SdkScheduler : Behaviour, IFrameHandler
{
    const string ObjectName = "Scheduler";

    /// <summary>A task due at <see cref="Time"/> seconds of real time since start-up.</summary>
    public readonly record struct DelayTime(float Time, Action Task) : IDelayTime;

    static SdkScheduler? instance;
    static readonly LinkedList<Action> frameTasks = new();
    static readonly List<Action> executing = new();
    static readonly List<Action> postTasks = new();
    static readonly List<Action> nextFrameTasks = new();
    static readonly List<DelayTime> delayTasks = new();

    /// <summary>Whether a pump component exists and runs.</summary>
    public static bool HasInstance => instance != null;

    /// <summary>Posted tasks not yet taken by an update.</summary>
    public static int PendingPostCount
    {
        get
        {
            lock (postTasks)
                return postTasks.Count;
        }
    }

    /// <summary>Creates the pump at start-up, so that the first Java callback finds it running.</summary>
    public static void Initialize() => _ = Instance;

    static SdkScheduler? Instance
    {
        get
        {
            if (instance == null && Application.IsPlaying)
            {
                var obj = new SceneObject(ObjectName);
                obj.KeepAcrossSceneLoads();
                instance = obj.AddComponent<SdkScheduler>();
            }
            return instance;
        }
    }

    protected override void OnCreated()
    {
        // Only main-thread work is dropped when a pump appears; tasks that Java posted before stay queued.
        ClearMainThreadLists();
        if (instance == null)
            instance = this;
        if (SceneObject.Transform.Parent == null)
            SceneObject.KeepAcrossSceneLoads();
    }

    protected override void OnDestroyed()
    {
        if (instance == this)
            instance = null;
        ClearMainThreadLists();
        lock (postTasks)
            postTasks.Clear();
    }

    static void ClearMainThreadLists()
    {
        frameTasks.Clear();
        executing.Clear();
        nextFrameTasks.Clear();
        delayTasks.Clear();
    }

    /// <summary>Any thread: the task runs on the main thread at the pump's next update.</summary>
    public static void PostTask(Action task)
    {
        ArgumentNullException.ThrowIfNull(task);
        lock (postTasks)
            postTasks.Add(task);
    }

    public static LinkedListNode<Action> AddFrameListener(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return frameTasks.AddLast(action);
    }

    public static void RemoveFrameListener(LinkedListNode<Action>? handle)
    {
        if (handle != null && handle.List == frameTasks)
            frameTasks.Remove(handle);
    }

    /// <summary>Runs the task at the next update.</summary>
    public static void Delay(Action task)
    {
        ArgumentNullException.ThrowIfNull(task);
        nextFrameTasks.Add(task);
    }

    /// <summary>Runs the task at the first update at or after <paramref name="time"/> more seconds of real time.</summary>
    public static void Delay(Action task, float time)
    {
        ArgumentNullException.ThrowIfNull(task);
        delayTasks.Add(new DelayTime(Vexa.Time.RealtimeSinceStartup + time, task));
    }

    /// <summary>Starts a frame-spanning task on the pump, creating the pump first if needed.</summary>
    public static Routine? RunCoroutine(IEnumerator task)
    {
        ArgumentNullException.ThrowIfNull(task);
        var pump = Instance;
        return pump != null ? pump.StartRoutine(task) : null;
    }

    public void OnFrame()
    {
        // 1. Frame listeners; a throwing one is removed and the walk goes on with its successor.
        var node = frameTasks.First;
        while (node != null)
        {
            var next = node.Next;
            try
            {
                node.Value();
            }
            catch (Exception)
            {
                if (node.List == frameTasks)
                    frameTasks.Remove(node);
            }
            if (next != null && next.List != frameTasks)
                next = null;
            node = next;
        }

        // 2. Posted tasks, holding the lock for the copy only.
        TaskLists.TakePosted(postTasks, executing);

        // 3. Next-frame tasks.
        executing.AddRange(nextFrameTasks);
        nextFrameTasks.Clear();

        // 4. Due delayed tasks, in insertion order.
        if (delayTasks.Count > 0)
            TaskLists.TakeDue(delayTasks, Vexa.Time.RealtimeSinceStartup, executing);

        // 5. Run them; what a task throws is ignored, and work they queue waits for the next update.
        TaskLists.RunAll(executing, null);
    }

    /// <summary>Back to a fresh process state (tests).</summary>
    internal static void ResetForTests()
    {
        instance = null;
        ClearMainThreadLists();
        lock (postTasks)
            postTasks.Clear();
    }
}

/*
 * Tests the driver that steps the engine once per frame, and the scheduler, job runner and asset
 * tracking behind it. An update runs frame listeners, then posted tasks, then delayed tasks that
 * are due. Most tests turn isAutoUpdate off and call ExecuteUpdate themselves, so that each call
 * is exactly one engine frame. Delays and frame time follow a manual clock that moves only when a
 * test advances it. The driver is static, so it is reset both before and after each test.
 */
using Glimr;
using Vexa;
using Driver = Glimr.Glimr;

namespace Game.Tests.Core;

public sealed class EngineDriverTests : IDisposable
{
    readonly List<string> order = new();
    readonly List<string> logged = new();

    /// <summary>
    /// The reset must come before Start, because Start runs the startup hook that creates the
    /// driver. The log handler is attached last, so only messages from the test itself are
    /// collected.
    /// </summary>
    public EngineDriverTests()
    {
        Driver.ResetForTests();
        HeadlessEngine.Start(new Action[] { Driver.OnEngineStartupHook });
        Log.ToConsole = false;
        Log.Message += OnLog;
    }

    /// <summary>
    /// Tests provoke errors on purpose, so the error count is cleared to keep them from leaking
    /// into later tests. The engine stops before the driver's static state is reset.
    /// </summary>
    public void Dispose()
    {
        Log.Message -= OnLog;
        Log.ToConsole = true;
        Log.ResetErrorCount();
        HeadlessEngine.Stop();
        Driver.ResetForTests();
    }

    void OnLog(LogLevel level, string text)
    {
        if (level == LogLevel.Error)
            logged.Add(text);
    }

    static SRPScheduler S => SRPScheduler.Instance;

    [Fact]
    public void The_startup_hook_starts_the_engine_and_makes_the_persistent_driver()
    {
        Assert.True(Driver.isEngineRunning);
        Assert.NotNull(Driver.impl);
        Assert.Equal("Glimr", Driver.impl!.SceneObject.Name);
        Assert.Same(SceneManager.PersistentScene, Driver.impl.SceneObject.Scene);
        HeadlessEngine.Step(3);
        Assert.Equal(3, SRPTime.GetFrameCount()); // the driver's own per-frame callback steps the engine
    }

    [Fact]
    public void ExecuteUpdate_with_auto_update_on_logs_and_still_steps()
    {
        // A manual update while automatic updating is on logs an error but still counts as a
        // frame. Once it is off, headless frames no longer move the counter and manual ones do so
        // without logging.
        Driver.ExecuteUpdate();
        Assert.Equal(1, SRPTime.GetFrameCount());
        Assert.Equal(new[] { "[Glimr] ExecuteUpdateEngine, 必须关掉isAutoUpdate才能调用该方法!" }, logged);
        Driver.isAutoUpdate = false;
        HeadlessEngine.Step(2);
        Assert.Equal(1, SRPTime.GetFrameCount());
        Driver.ExecuteUpdate();
        Assert.Equal(2, SRPTime.GetFrameCount());
        Assert.Single(logged);
    }

    /// <summary>
    /// In the first update the second listener throws, which is logged while the rest still run.
    /// L3's zero delay is served in the same update, but whatever P2 posts or delays waits for the
    /// next one. There the delay left by P2 runs before the new one from L3, because it was added
    /// earlier.
    /// </summary>
    [Fact]
    public void Listeners_then_posted_then_due_delayed_tasks_each_isolated()
    {
        Driver.isAutoUpdate = false;
        S.AddFrameListener(() => order.Add("L1"));
        S.AddFrameListener(() => throw new InvalidOperationException("listener failed"));
        S.AddFrameListener(() =>
        {
            order.Add("L3");
            S.Delay(() => order.Add("delay0-from-listener"), 0);
        });
        S.PostTask(() => order.Add("P1"));
        S.PostTask(() =>
        {
            order.Add("P2");
            S.PostTask(() => order.Add("posted-by-task"));
            S.Delay(() => order.Add("delay0-from-task"), 0);
        });
        Driver.ExecuteUpdate();
        Assert.Equal(new[] { "L1", "L3", "P1", "P2", "delay0-from-listener" }, order);
        Assert.Single(logged);
        Assert.Contains("listener failed", logged[0]);
        Assert.Contains("InvalidOperationException", logged[0]);
        order.Clear();
        Driver.ExecuteUpdate();
        Assert.Equal(new[] { "L1", "L3", "posted-by-task", "delay0-from-task", "delay0-from-listener" }, order);
    }

    [Fact]
    public void A_listener_removing_itself_or_its_successor_keeps_the_walk_defined()
    {
        Driver.isAutoUpdate = false;
        LinkedListNode<Action>? self = null, victim = null;
        S.AddFrameListener(() => order.Add("a"));
        // The lambda reads self and victim when it runs, not when it is created, so both nodes are
        // assigned by then.
        self = S.AddFrameListener(() =>
        {
            order.Add("b");
            S.RemoveFrameListener(self);
            S.RemoveFrameListener(victim);
        });
        victim = S.AddFrameListener(() => order.Add("c"));
        S.AddFrameListener(() => order.Add("d"));
        Driver.ExecuteUpdate();
        Driver.ExecuteUpdate();
        // In the first update "b" removes itself and "c", and the walk ends there without reaching
        // "d". The second update runs the two listeners that remain, "a" and "d".
        Assert.Equal(new[] { "a", "b", "a", "d" }, order);
    }

    [Fact]
    public void Delayed_tasks_run_by_real_time_in_order_of_addition()
    {
        Driver.isAutoUpdate = false;
        S.Delay(() => order.Add("x"), 0.05f);
        S.Delay(() => order.Add("y"), 0.05f);
        S.Delay(() => order.Add("late"), 0.2f);
        // At 0.04 s nothing is due. At 0.06 s both 0.05 s tasks are, and they run in the order
        // added, while the 0.2 s task keeps waiting.
        Time.AdvanceManualClock(0.04);
        Driver.ExecuteUpdate();
        Assert.Empty(order);
        Time.AdvanceManualClock(0.02);
        Driver.ExecuteUpdate();
        Assert.Equal(new[] { "x", "y" }, order);
    }

    [Fact]
    public void Frame_time_is_cached_per_engine_frame_and_real_before_the_first()
    {
        Driver.isAutoUpdate = false;
        Time.AdvanceManualClock(1.5);
        // Before any engine frame, the first read takes the clock, 1.5, and keeps it. Advancing to
        // 2.5 shows only after an update starts a new frame.
        Assert.Equal(1.5f, SRPTime.GetFrameTime(), 3);
        Time.AdvanceManualClock(1);
        Assert.Equal(1.5f, SRPTime.GetFrameTime(), 3);
        Driver.ExecuteUpdate();
        Assert.Equal(2.5f, SRPTime.GetFrameTime(), 3);
    }

    [Fact]
    public void Posted_tasks_from_other_threads_all_run_once_in_posting_order_per_thread()
    {
        Driver.isAutoUpdate = false;
        var seen = new System.Collections.Concurrent.ConcurrentQueue<(int thread, int n)>();
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                // The loop variable is shared by all closures of the loop, so each task needs its
                // own copy to report the right number.
                int n = i;
                S.PostTask(() => seen.Enqueue((t, n)));
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        // Updates run while the threads are still posting, to exercise both sides at once. The
        // extra update afterwards picks up tasks posted between the last update and the end of the
        // final thread. Order is guaranteed only within one thread, hence the grouping.
        while (threads.Any(t => t.IsAlive))
            Driver.ExecuteUpdate();
        Driver.ExecuteUpdate();
        Assert.Equal(4000, seen.Count);
        foreach (var g in seen.GroupBy(s => s.thread))
            Assert.Equal(Enumerable.Range(0, 1000), g.Select(s => s.n));
    }

    sealed class CountJob : IWebGLJobParallelFor
    {
        public readonly List<int> Indices = new();
        public void Execute(int index) => Indices.Add(index);
    }

    [Fact]
    public void A_job_runs_its_indices_a_few_per_frame_and_is_removed_when_done()
    {
        Driver.isAutoUpdate = false;
        var job = new CountJob();
        // Seven indices at three per frame take 3, 3 and 1. After the second frame six are done
        // and the job is still listed; the third finishes it and removes it.
        WebGLJobs.Instance.Add(job, 7, 3);
        Driver.ExecuteUpdate();
        Assert.Equal(new[] { 0, 1, 2 }, job.Indices);
        Driver.ExecuteUpdate();
        Assert.Equal(1, WebGLJobs.Instance.JobCount);
        Driver.ExecuteUpdate();
        Assert.Equal(Enumerable.Range(0, 7), job.Indices);
        Assert.Equal(0, WebGLJobs.Instance.JobCount);
    }

    [Fact]
    public void Start_up_twice_initialises_once_and_dispose_clears_every_queue()
    {
        Driver.isAutoUpdate = false;
        // The startup hook has already started the engine, so this is the second start. Disposing
        // twice must be harmless too.
        Driver.StartUpEngine();
        S.AddFrameListener(() => order.Add("listener"));
        S.PostTask(() => order.Add("posted"));
        S.Delay(() => order.Add("delayed"), 0);
        Driver.DisposeEngine();
        Driver.DisposeEngine();
        Assert.False(Driver.isEngineRunning);
        // A completion arriving from another thread after the driver went down belongs to the old run.
        S.PostTask(() => order.Add("late"));
        Driver.StartUpEngine();
        Driver.ExecuteUpdate();
        Assert.Empty(order);
    }

    [Fact]
    public void Tracked_assets_unload_by_their_set()
    {
        var sceneAsset = new SceneObject("scene-asset");
        var restartAsset = new SceneObject("restart-asset");
        // The flag picks the set: true assets go when a scene change is prepared, false ones stay
        // until UnloadAllAssets.
        Driver.AddAsset(sceneAsset, true);
        Driver.AddAsset(restartAsset, false);
        Driver.OnPrepareChangeScene();
        Assert.False(sceneAsset.IsAlive);
        Assert.True(restartAsset.IsAlive);
        Driver.UnloadAllAssets();
        Assert.False(restartAsset.IsAlive);
    }
}

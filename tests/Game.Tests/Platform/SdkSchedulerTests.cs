/*
 * Checks the pump that moves work onto the engine's main thread: posted tasks, delayed tasks,
 * frame listeners and coroutines. Tests queue work through static SdkScheduler methods, then
 * advance HeadlessEngine.Step and compare what ran. The pump is a scene object created during
 * start-up, whereas the queue is static and accepts posts before that object exists. Queued work
 * runs only inside a step, so the lists filled by tasks need no lock.
 */
using System.Collections;
using Corvane;
using Glimr.WebGL;
using Vexa;

namespace Game.Tests.Platform;

public sealed class SdkSchedulerTests
{
    [Fact]
    public void The_pump_exists_from_start_up_and_survives_scene_loads()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Android);
        Assert.True(SdkScheduler.HasInstance);
        var obj = SceneObject.Find("Scheduler");
        Assert.NotNull(obj);
        // Membership of the persistent scene is what keeps the pump when other scenes are
        // replaced.
        Assert.Same(SceneManager.PersistentScene, obj!.Scene);
    }

    [Fact]
    public void Tasks_posted_from_another_thread_run_on_the_main_thread_in_posting_order()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Android);
        int main = Environment.CurrentManagedThreadId;
        var ran = new List<(int Order, int Thread)>();
        var worker = new Thread(() =>
        {
            for (int i = 0; i < 3; i++)
            {
                // The copy gives each task its own number. Capturing i itself would let all three
                // read its final value, 3, once they run.
                int n = i;
                SdkScheduler.PostTask(() => ran.Add((n, Environment.CurrentManagedThreadId)));
            }
        });
        worker.Start();
        worker.Join();
        // The worker has finished, yet nothing has run: posting only queues the task and never
        // executes it on the posting thread.
        Assert.Empty(ran);
        HeadlessEngine.Step();
        Assert.Equal(new[] { (0, main), (1, main), (2, main) }, ran);
    }

    [Fact]
    public void Posts_racing_the_frames_from_two_threads_each_run_once_and_in_each_threads_order()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Android);
        const int perThread = 2000;
        var seen = new List<(int Thread, int N)>();
        // Holds both threads until each has been started, so that their posts overlap with each
        // other and with the frames.
        using var go = new ManualResetEventSlim();
        var posters = new Thread[2];
        for (int t = 0; t < posters.Length; t++)
        {
            int id = t;
            posters[t] = new Thread(() =>
            {
                go.Wait();
                for (int n = 0; n < perThread; n++)
                {
                    int k = n;
                    SdkScheduler.PostTask(() => seen.Add((id, k)));
                }
            });
            posters[t].Start();
        }
        go.Set();
        // Steps frames while the threads are still posting, so that queueing and draining collide.
        // The extra step after the loop picks up what was posted after the last drain.
        while (posters.Any(p => p.IsAlive))
            HeadlessEngine.Step();
        HeadlessEngine.Step();
        Assert.Equal(2 * perThread, seen.Count);
        // Order is promised within one thread only, so each thread's numbers are filtered out and
        // compared with 0 to 1999; how the two streams interleave is left open.
        for (int t = 0; t < posters.Length; t++)
            Assert.Equal(Enumerable.Range(0, perThread), seen.Where(s => s.Thread == t).Select(s => s.N));
    }

    [Fact]
    public void Tasks_posted_before_the_pump_exists_are_kept_for_it()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Android, initialize: false);
        Assert.False(SdkScheduler.HasInstance);
        var ran = new List<string>();
        SdkScheduler.PostTask(() => ran.Add("early"));
        HeadlessEngine.Step();
        Assert.Empty(ran); // nobody pumps yet, but nothing is lost
        WebGLChannelAgent.Initialize();
        HeadlessEngine.Step();
        Assert.Equal(new[] { "early" }, ran);
    }

    [Fact]
    public void A_throwing_listener_is_dropped_silently_and_the_others_run()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Android);
        var ran = new List<string>();
        SdkScheduler.AddFrameListener(() => ran.Add("a"));
        // Placed between two working listeners to show that the later one still runs. Listeners
        // repeat every frame, so two steps give a and c twice.
        SdkScheduler.AddFrameListener(() => throw new InvalidOperationException("x"));
        SdkScheduler.AddFrameListener(() => ran.Add("c"));
        HeadlessEngine.Step(2);
        Assert.Equal(new[] { "a", "c", "a", "c" }, ran);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void A_throwing_task_is_skipped_and_work_queued_by_a_task_waits_an_update()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Android);
        var ran = new List<string>();
        // The exception is swallowed without a log entry and does not stop the rest. The first
        // step then runs p and next, while the two items queued from inside p wait for the second
        // step.
        SdkScheduler.PostTask(() => throw new InvalidOperationException("boom"));
        SdkScheduler.PostTask(() =>
        {
            ran.Add("p");
            SdkScheduler.PostTask(() => ran.Add("posted-by-task"));
            SdkScheduler.Delay(() => ran.Add("next-by-task"));
        });
        SdkScheduler.Delay(() => ran.Add("next"));
        HeadlessEngine.Step();
        Assert.Equal(new[] { "p", "next" }, ran);
        HeadlessEngine.Step();
        Assert.Equal(new[] { "p", "next", "posted-by-task", "next-by-task" }, ran);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void Delayed_tasks_run_at_the_first_update_at_or_after_their_time_in_insertion_order()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Android);
        var ran = new List<string>();
        // With steps of 0.5 s the clock reads 0.5, 1, 1.5 and 2. The zero delay runs at the first
        // step, and both 2 s entries at the fourth, in the order they were added.
        SdkScheduler.Delay(() => ran.Add("2s-a"), 2f);
        SdkScheduler.Delay(() => ran.Add("0s"), 0f);
        SdkScheduler.Delay(() => ran.Add("2s-b"), 2f);
        HeadlessEngine.Step(1, 0.5f);
        Assert.Equal(new[] { "0s" }, ran);
        HeadlessEngine.Step(2, 0.5f);
        Assert.Single(ran);
        HeadlessEngine.Step(1, 0.5f);
        Assert.Equal(new[] { "0s", "2s-a", "2s-b" }, ran);
    }

    [Fact]
    public void RunCoroutine_runs_on_the_pump()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Android);
        int steps = 0;
        IEnumerator Work()
        {
            steps++;
            yield return null;
            steps++;
        }
        // The coroutine runs up to its first yield during this call, so one step is counted before
        // any frame has passed.
        Assert.NotNull(SdkScheduler.RunCoroutine(Work()));
        Assert.Equal(1, steps);
        HeadlessEngine.Step();
        Assert.Equal(2, steps);
    }

    [Fact]
    public void Destroying_the_pump_discards_what_is_pending()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Android);
        var ran = new List<string>();
        SdkScheduler.PostTask(() => ran.Add("x"));
        // Destroying the pump empties the queue, unlike posts made before a pump exists, which are
        // kept. The new pump created below must therefore find nothing to run.
        VexaObject.DestroyImmediate(SceneObject.Find("Scheduler"));
        Assert.False(SdkScheduler.HasInstance);
        Assert.Equal(0, SdkScheduler.PendingPostCount);
        SdkScheduler.Initialize();
        HeadlessEngine.Step();
        Assert.Empty(ran);
    }
}

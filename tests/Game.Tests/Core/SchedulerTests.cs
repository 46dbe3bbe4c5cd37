/*
 * Drives Scheduler through engine frames and compares the order in which recorded names land in
 * the calls list. Work is queued by the test, by a listener, by a running task or by another
 * thread, and it runs when Step advances the engine. Each update goes through frame listeners,
 * posted tasks, next-update tasks and then delays that are due. Delay, AddFrameListener and
 * Instance bring the persistent scheduler object into being, while PostTask only queues, so a test
 * that only posts has to read Instance first.
 */
using System.Collections;
using Corvane;
using Vexa;

namespace Game.Tests.Core;

public class SchedulerTests : EngineTest
{
    readonly List<string> calls = new();

    /// <summary>
    /// Returns an action that adds the name when it is run, so the list shows execution order and
    /// not the order of queuing.
    /// </summary>
    Action Record(string name) => () => calls.Add(name);

    [Fact]
    public void Work_runs_in_phase_order_listeners_posted_next_update_then_due_delays()
    {
        // The four kinds are queued in the reverse of their expected order, so the result can't
        // come from queuing order. An explicit delay of 0 goes with the timed tasks, which run
        // after those queued without a time.
        Scheduler.Delay(Record("delayed"), 0f);
        Scheduler.Delay(Record("next"));
        Scheduler.PostTask(Record("posted"));
        Scheduler.AddFrameListener(Record("listener"));
        Step();
        Assert.Equal(["listener", "posted", "next", "delayed"], calls);
        // Tasks are used up by one run, while a listener stays until it is removed, so the second
        // frame adds only the listener.
        Step();
        Assert.Equal(["listener", "posted", "next", "delayed", "listener"], calls);
    }

    [Fact]
    public void Failing_listeners_and_tasks_are_logged_and_the_rest_run()
    {
        using var log = new LogCapture();
        Scheduler.AddFrameListener(Record("a"));
        Scheduler.AddFrameListener(() => throw new InvalidOperationException("listener broke"));
        Scheduler.AddFrameListener(Record("c"));
        Scheduler.Delay(() => throw new FormatException("task broke"));
        Scheduler.Delay(Record("task"));
        Step();
        Assert.Equal(["a", "c", "task"], calls);
        Assert.Equal(2, log.Errors.Count);
        Assert.StartsWith("System.InvalidOperationException: listener broke", log.Errors[0]);
        // The stack trace is looked for as well, so logging just the exception's type and message
        // would not pass.
        Assert.Contains(" at ", log.Errors[0]);
        Assert.StartsWith("System.FormatException: task broke", log.Errors[1]);
    }

    [Fact]
    public void Delay_from_a_task_waits_for_the_next_update_and_from_a_listener_runs_in_this_one()
    {
        // The inner task is queued while the next-update tasks are running and is left for the
        // following frame. If it joined the current run, a task that queues itself again would
        // keep one update going for ever.
        Scheduler.Delay(() => { calls.Add("first"); Scheduler.Delay(Record("from task")); });
        bool once = false;
        Scheduler.AddFrameListener(() =>
        {
            if (once)
                return;
            once = true;
            // Listeners come before both task phases, so work queued here is still picked up in
            // the same update. The flag keeps the second frame from queuing it again.
            Scheduler.Delay(Record("from listener"));
            Scheduler.Delay(Record("zero delay from listener"), 0f);
        });
        Step();
        Assert.Equal(["first", "from listener", "zero delay from listener"], calls);
        Step();
        Assert.Equal(["first", "from listener", "zero delay from listener", "from task"], calls);
    }

    [Fact]
    public void Delayed_tasks_run_when_real_time_reaches_their_due_time()
    {
        // Frames of 0.125 s: 0.3 s is due in the third frame, 0.5 s in the fourth; equal due times keep their order.
        Scheduler.Delay(Record("0.5"), 0.5f);
        Scheduler.Delay(Record("0.3 a"), 0.3f);
        Scheduler.Delay(Record("0.3 b"), 0.3f);
        Step(2);
        Assert.Empty(calls);
        Step();
        Assert.Equal(["0.3 a", "0.3 b"], calls);
        Step();
        Assert.Equal(["0.3 a", "0.3 b", "0.5"], calls);
        // Four more frames show that a due task is taken out when it runs and doesn't repeat.
        Step(4);
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void Delays_count_real_time_not_scaled_time()
    {
        // Scaled time stands still at 0, so only real time can make the task due: two frames give
        // 0.25 s, which is past 0.2 s.
        Time.TimeScale = 0f;
        Scheduler.Delay(Record("due"), 0.2f);
        Step(2);
        Assert.Equal(["due"], calls);
    }

    [Fact]
    public void A_delay_is_measured_from_the_time_of_the_call()
    {
        // Moves the clock on by 0.375 s before the call, which puts the due time at 0.575 s. The
        // next frame, at 0.5 s, is too early and the one at 0.625 s runs the task. Measured from
        // the start, it would already run in the first of them.
        Step(3);
        Scheduler.Delay(Record("due"), 0.2f);
        Step();
        Assert.Empty(calls);
        Step();
        Assert.Equal(["due"], calls);
    }

    [Fact]
    public void The_first_delay_creates_the_persistent_object_and_runs_at_its_next_update()
    {
        // The test needs to begin without a scheduler object, otherwise it could not tell that
        // Delay makes one straight away, before a frame is run.
        Assert.Null(SceneObject.Find(Scheduler.ObjectName));
        Scheduler.Delay(Record("restart done"));
        var obj = SceneObject.Find(Scheduler.ObjectName);
        Assert.NotNull(obj);
        Assert.Same(SceneManager.PersistentScene, obj!.Scene);
        Assert.Same(obj.GetComponent<Scheduler>(), Scheduler.Instance);
        Step();
        Assert.Equal(["restart done"], calls);

        // It survives a scene load and keeps running.
        SceneManager.LoadScene(new SceneDefinition("other", _ => new SceneObject("thing")));
        Scheduler.Delay(Record("after load"));
        Step();
        Assert.Same(obj, SceneObject.Find(Scheduler.ObjectName));
        Assert.Equal(["restart done", "after load"], calls);
    }

    [Fact]
    public void Posted_tasks_wait_for_the_object_and_never_create_it()
    {
        // With no scheduler object there is nothing to run the queue, so the frame leaves the task
        // waiting. Reading Instance makes the object, and its next update runs the task that was
        // posted earlier.
        Scheduler.PostTask(Record("posted"));
        Step();
        Assert.Null(SceneObject.Find(Scheduler.ObjectName));
        Assert.Empty(calls);
        Assert.NotNull(Scheduler.Instance);
        Step();
        Assert.Equal(["posted"], calls);
    }

    [Fact]
    public void Tasks_posted_from_other_threads_all_run_in_posting_order_per_thread()
    {
        // Makes the object before the threads start, because posting alone would leave the queue
        // with nothing to empty it.
        Assert.NotNull(Scheduler.Instance);
        // Needs no lock: the posted actions add to it from inside Step, on the test thread, and
        // not from the threads that post them.
        var seen = new List<(int Thread, int Index)>();
        var threads = new Thread[4];
        for (int t = 0; t < threads.Length; t++)
        {
            // A for loop has one variable for all its rounds, so the lambda needs its own copy.
            // Capturing t itself would let a thread record a later number; index below is copied
            // for the same reason.
            int id = t;
            threads[t] = new Thread(() =>
            {
                for (int i = 0; i < 500; i++)
                {
                    int index = i;
                    Scheduler.PostTask(() => seen.Add((id, index)));
                }
            });
            threads[t].Start();
        }
        while (Array.Exists(threads, t => t.IsAlive))
            Step();
        // A thread can post its last tasks after the loop's final Step and end before the next
        // check, so one more frame collects them. The total is 4 threads of 500 tasks.
        Step();
        Assert.Equal(2000, seen.Count);
        for (int t = 0; t < threads.Length; t++)
            Assert.Equal(Enumerable.Range(0, 500), seen.Where(s => s.Thread == t).Select(s => s.Index));
    }

    [Fact]
    public void A_listener_removing_itself_does_not_disturb_the_walk()
    {
        HandlerList<Action>.Node? self = null;
        Scheduler.AddFrameListener(Record("a"));
        // The lambda reads self only when it runs, and by then the node returned by
        // AddFrameListener has been assigned.
        self = Scheduler.AddFrameListener(() => { calls.Add("b"); Scheduler.RemoveFrameListener(self); });
        Scheduler.AddFrameListener(Record("c"));
        Step(2);
        Assert.Equal(["a", "b", "c", "a", "c"], calls);
    }

    [Fact]
    public void Listeners_removed_during_the_walk_are_skipped_and_added_ones_start_next_update()
    {
        HandlerList<Action>.Node? later = null;
        bool once = false;
        Scheduler.AddFrameListener(() =>
        {
            calls.Add("a");
            if (once)
                return;
            once = true;
            // The removed listener has not had its turn in this walk and must be passed over
            // without losing the one after it. The listener added next joins the end, but its
            // first run is in the second frame.
            Scheduler.RemoveFrameListener(later);
            Scheduler.AddFrameListener(Record("added"));
        });
        later = Scheduler.AddFrameListener(Record("later"));
        Scheduler.AddFrameListener(Record("last"));
        Step();
        Assert.Equal(["a", "last"], calls);
        Step();
        Assert.Equal(["a", "last", "a", "last", "added"], calls);
    }

    [Fact]
    public void Clear_drops_pending_work()
    {
        Scheduler.Delay(Record("delayed"), 0.1f);
        Scheduler.Delay(Record("next"));
        Scheduler.PostTask(Record("posted"));
        Scheduler.AddFrameListener(Record("listener"));
        Scheduler.Clear();
        // Four frames make 0.5 s, well past the 0.1 s delay, so an empty list means the task was
        // dropped and is not merely waiting.
        Step(4);
        Assert.Empty(calls);
    }

    [Fact]
    public void Destroying_the_object_empties_the_queues_and_the_next_use_makes_a_new_one()
    {
        Scheduler.Delay(Record("lost"), 0.5f);
        var first = Scheduler.Instance!;
        VexaObject.DestroyImmediate(first.SceneObject);
        Assert.False(first.IsAlive);
        // One second of frames goes past the lost task's 0.5 s. The C# reference in first stays
        // usable after destruction, and only IsAlive tells that the object is gone.
        Step(8);
        Assert.Empty(calls);

        Scheduler.Delay(Record("new"));
        Assert.NotSame(first, Scheduler.Instance);
        Step();
        Assert.Equal(["new"], calls);
    }

    [Fact]
    public void Routines_run_on_the_scheduler_object_and_stop_on_request()
    {
        // An endless routine, so it can end only by being stopped. Its first step runs when it is
        // started and each frame adds one, which gives steps 0 to 2 after two frames.
        IEnumerator Count()
        {
            for (int i = 0; ; i++)
            {
                calls.Add("step " + i);
                yield return null;
            }
        }

        var routine = Scheduler.RunCoroutine(Count());
        Assert.NotNull(routine);
        Assert.Same(Scheduler.Instance, routine!.Host);
        Step(2);
        Scheduler.StopShcCoroutine(routine);
        Step(2);
        Assert.True(routine.IsDone);
        Assert.Equal(["step 0", "step 1", "step 2"], calls);
    }

    [Fact]
    public void Nothing_is_created_while_the_application_is_not_playing()
    {
        HeadlessEngine.Stop();
        Assert.Null(Scheduler.Instance);
        Assert.Null(Scheduler.RunCoroutine(Enumerable.Empty<object>().GetEnumerator()));
        // The engine's state is static, so it is started again and does not stay stopped after the
        // test body.
        HeadlessEngine.Start();
    }
}

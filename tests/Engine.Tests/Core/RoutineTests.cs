/*
 * Checks when routines resume, what their waits measure and what ends them. Host is an empty
 * behaviour that only serves to own routines. Tests start an iterator on it, step the engine by
 * known frame lengths, and read the log, flags or counters that the iterator changed. Frame
 * numbers in the log make the resume points exact.
 */
using System.Collections;
using Vexa;

namespace Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    sealed class Host : Behaviour
    {
    }

    readonly List<string> log = new();

    public RoutineTests() => HeadlessEngine.Start();

    public void Dispose() => HeadlessEngine.Stop();

    /// <summary>
    /// Passes through each kind of wait in turn: a plain yield, a timed wait, a nested iterator and
    /// the end of the frame.
    /// </summary>
    IEnumerator Body()
    {
        log.Add($"start@{Time.FrameCount}");
        yield return null;
        log.Add($"next@{Time.FrameCount}");
        yield return new WaitSeconds(0.0625f);
        log.Add($"waited@{Time.FrameCount}");
        yield return Nested();
        yield return WaitEndOfFrame.Instance;
        log.Add($"eof@{Time.FrameCount}");
    }

    IEnumerator Nested()
    {
        log.Add("nested");
        yield return null;
    }

    [Fact]
    public void Steps_follow_their_waits_and_the_first_step_runs_inside_start()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var r = host.StartRoutine(Body());
        Assert.Equal(new[] { "start@0" }, log);
        // The step of 1/64 s and the wait of 0.0625 s are exact in binary, so the wait takes just
        // four frames, 1 to 5. Nested starts in frame 5 and its yield passes to frame 6, where the
        // end-of-frame wait also finishes.
        HeadlessEngine.Step(20, 1f / 64f);
        Assert.Equal("next@1", log[1]);
        Assert.Equal("waited@5", log[2]); // four frames of 1/64 s, counted from frame 1
        Assert.Equal("nested", log[3]);
        Assert.Equal("eof@6", log[4]);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void Scaled_waits_stop_with_time_scale_and_real_waits_do_not()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        bool scaled = false, real = false;
        host.StartRoutine(Wait(new WaitSeconds(0.05f), () => scaled = true));
        host.StartRoutine(Wait(new WaitRealSeconds(0.05f), () => real = true));
        // Ten frames of 0.02 s offer 0.2 s of unscaled time against a 0.05 s wait, but no scaled
        // time at all.
        Time.TimeScale = 0;
        HeadlessEngine.Step(10, 0.02f);
        Assert.False(scaled);
        Assert.True(real);
    }

    static IEnumerator Wait(Wait w, Action done)
    {
        yield return w;
        done();
    }

    [Fact]
    public void Routines_stop_with_their_host_object()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        int steps = 0;
        var r = host.StartRoutine(Forever(() => steps++));
        HeadlessEngine.Step(3);
        host.SceneObject.SetActive(false);
        HeadlessEngine.Step(3);
        // One step ran inside StartRoutine and three in the frames; the frames after deactivation
        // add none.
        Assert.Equal(4, steps);
        Assert.True(r.IsDone);
        var r2 = new SceneObject("g").AddComponent<Host>().StartRoutine(Forever(() => { }));
        // Destroying the host ends the routine at once, without a frame in between.
        VexaObject.DestroyImmediate(r2.Host.SceneObject);
        Assert.True(r2.IsDone);
    }

    static IEnumerator Forever(Action a)
    {
        while (true)
        {
            a();
            yield return null;
        }
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ended()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        Log.ToConsole = false;
        int before = Log.ErrorCount;
        var r = host.StartRoutine(Failing());
        HeadlessEngine.Step();
        Log.ToConsole = true;
        Assert.True(r.IsDone);
        Assert.Equal(before + 1, Log.ErrorCount);
        Log.ResetErrorCount();
    }

    static IEnumerator Failing()
    {
        // Yielding first makes the exception come out during the engine's step and not inside
        // StartRoutine.
        yield return null;
        throw new InvalidOperationException("fail");
    }
}

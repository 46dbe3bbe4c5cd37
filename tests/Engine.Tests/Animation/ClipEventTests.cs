/*
 * Plays a one-second looping clip with footsteps at 0.25 and 0.75 and records which component
 * methods get called. The clip player finds a method by the name in the event and passes what its
 * parameter asks for. Listener writes the calls to Heard, which the tests compare after stepping
 * the engine by chosen lengths. The constructor leaves the clip playing at time 0, so step lengths
 * add up from there.
 */
using Vexa;
using Vexa.Animation;

namespace Engine.Tests.Animation;

/// <summary>Clip events through the clip player: the component methods they name, once per crossing.</summary>
public sealed class ClipEventTests : IDisposable
{
    /// <summary>
    /// The method names are matched by the events' FunctionName strings, so renaming one breaks its
    /// event without a compile error. Footstep is private and is called all the same.
    /// </summary>
    sealed class Listener : Behaviour
    {
        public readonly List<string> Heard = new();

        void Footstep(string side) => Heard.Add($"step {side} @{Time.TimeSinceStart:0.##}");

        public void Land(int height) => Heard.Add($"land {height}");

        public void Swing(AnimationEvent e) => Heard.Add($"swing {e.FloatParameter} by animator {e.IsFiredByAnimator}");

        public void Boom() => throw new InvalidOperationException("boom");
    }

    readonly SceneObject hero;
    readonly Listener listener;
    readonly LegacyAnimation player;
    readonly AnimationClip clip;

    public ClipEventTests()
    {
        HeadlessEngine.Start();
        // Lets the long steps through whole. A lower limit would cut the 2.5 s frame short and
        // lose crossings.
        Time.MaximumDeltaTime = 10;
        hero = MotionScene.Hero(out _, out _);
        listener = hero.AddComponent<Listener>();
        clip = MotionScene.Clip("run", 1f, AnimationWrapMode.Loop, 1);
        clip.AddEvent(new AnimationEvent { Time = 0.25f, FunctionName = "Footstep", StringParameter = "left" });
        clip.AddEvent(new AnimationEvent { Time = 0.75f, FunctionName = "Footstep", StringParameter = "right" });
        player = hero.AddComponent<LegacyAnimation>();
        player.Clip = clip;
        // Set after the component came alive, the default clip needs a first play.
        player.Play();
    }

    public void Dispose() => HeadlessEngine.Stop();

    /// <summary>
    /// The first step ends exactly on 0.25 and fires the event. The second starts there and must
    /// not fire it again.
    /// </summary>
    [Fact]
    public void Each_event_fires_once_per_crossing_also_when_a_step_lands_on_it_and_across_the_loop_wrap()
    {
        HeadlessEngine.Step(1, 0.25f);
        HeadlessEngine.Step(1, 0.25f);
        HeadlessEngine.Step(1, 0.3f);
        Assert.Equal(["step left @0.25", "step right @0.8"], listener.Heard);
        listener.Heard.Clear();
        // 0.8 -> 1.3 wraps into the second pass and passes its first footstep.
        HeadlessEngine.Step(1, 0.5f);
        Assert.Equal(["step left @1.3"], listener.Heard);
    }

    /// <summary>
    /// The frame runs from 0.1 to 2.6 and crosses 0.25, 0.75, 1.25, 1.75 and 2.25, so five calls
    /// come, all stamped with the frame's time.
    /// </summary>
    [Fact]
    public void A_long_frame_fires_every_crossing_it_spans_in_order()
    {
        HeadlessEngine.Step(1, 0.1f);
        HeadlessEngine.Step(1, 2.5f);
        Assert.Equal(["step left @2.6", "step right @2.6", "step left @2.6", "step right @2.6", "step left @2.6"], listener.Heard);
    }

    [Fact]
    public void A_clip_played_once_fires_up_to_its_end_and_then_stops()
    {
        clip.WrapMode = AnimationWrapMode.Once;
        player.Play("run");
        // The playing state has a wrap mode of its own, so it is set as well as the clip's.
        player["run"]!.WrapMode = AnimationWrapMode.Once;
        HeadlessEngine.Step(1, 0.9f);
        // From 0.9 to 1.8 passes the end at 1, which stops the player. The third step then has
        // nothing left to fire.
        HeadlessEngine.Step(1, 0.9f);
        Assert.False(player.IsPlaying);
        HeadlessEngine.Step(1, 0.9f);
        Assert.Equal(["step left @0.9", "step right @0.9"], listener.Heard);
    }

    /// <summary>
    /// An int parameter gets the event's IntParameter, an AnimationEvent parameter the whole event,
    /// and a method without parameters nothing. One step of 0.5 s crosses all the events in time
    /// order, including the one at 0 where playback starts.
    /// </summary>
    [Fact]
    public void The_argument_comes_from_the_method_and_a_failing_receiver_is_logged_and_passed_over()
    {
        clip.ClearEvents();
        clip.AddEvent(new AnimationEvent { Time = 0f, FunctionName = "Land", IntParameter = 3 });
        // Throws between Land and Swing, so hearing Swing shows that the failure did not end the
        // frame's events.
        clip.AddEvent(new AnimationEvent { Time = 0.1f, FunctionName = "Boom" });
        clip.AddEvent(new AnimationEvent { Time = 0.2f, FunctionName = "Swing", FloatParameter = 1.5f });
        clip.AddEvent(new AnimationEvent { Time = 0.3f, FunctionName = "Nobody" });
        // Engine members are no receivers, whatever a clip names.
        clip.AddEvent(new AnimationEvent { Time = 0.35f, FunctionName = "StopAllRoutines" });
        clip.AddEvent(new AnimationEvent { Time = 0.4f, FunctionName = "DestroyNow" });
        using var log = new LogProbe();
        HeadlessEngine.Step(1, 0.5f);
        Assert.Equal(["land 3", "swing 1.5 by animator False"], listener.Heard);
        Assert.Contains(log.Lines, l => l.Contains("[ClipEvents] Boom on Hero failed: boom"));
        Assert.Contains(log.Lines, l => l.Contains("no component has a method Nobody"));
        Assert.Contains(log.Lines, l => l.Contains("no component has a method DestroyNow"));
        // Had DestroyNow been called on the object or the component, one of them would no longer
        // be alive.
        Assert.True(hero.IsAlive && listener.IsAlive);
    }

    /// <summary>
    /// Enabling starts the clip with no call to Play, because the default clip is already set by
    /// then. At speed 2, a step of 0.2 s moves the time from 0 to 0.4.
    /// </summary>
    [Fact]
    public void Disabling_rewinds_and_enabling_plays_the_default_clip_from_the_start()
    {
        HeadlessEngine.Step(1, 0.6f);
        player.Enabled = false;
        Assert.Equal(0f, player["run"]!.Time);
        player.Enabled = true;
        Assert.True(player.IsPlayingClip("run"));
        player["run"]!.Speed = 2;
        HeadlessEngine.Step(1, 0.2f);
        Assert.Equal(0.4f, player["run"]!.Time, 5);
    }
}

/*
 * Steps an effect player frame by frame and checks its states, its timer and the components below
 * it. Build makes the hierarchy, Start resets and plays it and registers counting callbacks, and
 * the tests then advance time with Step. Expected frames follow from one timer that grows by 0.125
 * times the playback speed per frame: the delay, the duration and the duration plus fade-out are
 * all measured from the same zero, so the delay is part of the duration. State changes driven by
 * the timer show up after a step, while Play, Stop and Pause act at once.
 */
using Corvane;
using Game.Tests.Core;
using Vexa;
using Vexa.Animation;
using Vexa.Particles;

namespace Game.Tests.World;

/// <summary>
/// The effect player over real particle systems, animators and clip players, stepped at 0.125 s frames (exact in
/// floats, so the delay, duration and fade-out fall on frame boundaries).
/// </summary>
public sealed class EffectControlTests : EngineTest
{
    sealed class Fx
    {
        public required EffectControl Effect;
        public required ParticleSystem Particles;
        public required Animator Animator;
        public required LegacyAnimation Auto;
        public required LegacyAnimation Manual;
        /// <summary>
        /// Counts only what the callbacks registered by a test report, so it stays at zero when a
        /// reset has dropped them.
        /// </summary>
        public int Fadeouts;
        public int Finishes;
    }

    /// <summary>
    /// The curve rises from 0 to 4 over 4 s, so the local X position equals the seconds played
    /// until the clip loops. Tests read it as a clock: X of 0.5 means four frames at normal speed.
    /// </summary>
    static AnimationClip Slide(string name)
    {
        var clip = new AnimationClip { Name = name, WrapMode = AnimationWrapMode.Loop };
        clip.SetCurve("", AnimatedProperty.Position, 0, AnimationCurve.Linear(0, 0, 4, 4));
        return clip;
    }

    static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    // An effect root with a particle system, an animator and two clip players (one playing automatically) below it,
    // built inactive as a template is and then shown.
    static Fx Build(float delay = 0.5f, float duration = 2, float fadeout = 1, bool looping = false)
    {
        var root = new SceneObject("hit_fx");
        // Kept inactive while the settings and children are put in place, so nothing wakes or
        // starts playing half configured.
        root.SetActive(false);
        var effect = root.AddComponent<EffectControl>();
        effect.delay = delay;
        effect.duration = duration;
        effect.fadeout = fadeout;
        effect.looping = looping;

        var ps = Child(root, "sparks").AddComponent<ParticleSystem>();
        // Only the effect may start the particles; otherwise the checks made during the delay
        // would fail.
        ps.PlayOnEnable = false;
        // Forty per second gives five particles per frame, and the 10 s lifetime outlasts the
        // duration, so particles are still alive when emission stops.
        ps.RateOverTime = new RangeCurve(40);
        ps.StartLifetime = new RangeCurve(10);

        var controller = new AnimatorController { Name = "ring" };
        controller.AddLayer("Base").AddState("grow", Slide("grow"));
        var animator = Child(root, "ring").AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;

        var auto = Child(root, "glow").AddComponent<LegacyAnimation>();
        auto.Clip = Slide("pulse");
        var manual = Child(root, "trail").AddComponent<LegacyAnimation>();
        manual.PlayAutomatically = false;
        manual.Clip = Slide("wave");

        root.SetActive(true);
        var fx = new Fx { Effect = effect, Particles = ps, Animator = animator, Auto = auto, Manual = manual };
        return fx;
    }

    /// <summary>
    /// The order matters: Reset drops registered callbacks, so both registrations have to follow
    /// it.
    /// </summary>
    static void Start(Fx fx)
    {
        fx.Effect.Reset();
        fx.Effect.Play();
        fx.Effect.WaitFadout(() => fx.Fadeouts++);
        fx.Effect.WaitFinsh(() => fx.Finishes++);
    }

    static float X(Component c) => c.Transform.LocalPosition.X;

    [Fact]
    public void Components_start_at_the_delay_emission_stops_at_the_duration_and_the_finish_comes_after_the_fade_out()
    {
        var fx = Build();
        using var log = new LogCapture();
        // Showing the root already set the automatic clip going. Both clip players are silenced
        // here so that their playing later can only come from the effect's start.
        fx.Auto.Enabled = false;
        fx.Manual.Stop();
        Step(1);
        Start(fx);

        // Three frames reach 0.375 s, still short of the 0.5 s delay.
        Step(3);
        Assert.Equal(EffectControl.PlayState.Pending, fx.Effect.State);
        Assert.False(fx.Particles.IsPlaying);
        Assert.Equal(0, fx.Particles.ParticleCount);
        Assert.False(fx.Auto.IsPlaying);
        Assert.False(fx.Manual.IsPlaying);

        // 0.5 s: the late step of the fourth frame starts everything.
        Step(1);
        Assert.Equal(EffectControl.PlayState.Playing, fx.Effect.State);
        Assert.True(fx.Particles.IsEmitting);
        Assert.True(fx.Auto.IsPlaying);
        Assert.True(fx.Manual.IsPlayingClip("wave"));
        Assert.True(fx.Animator.Enabled);
        // The animator ran since it was shown; the start restarted it from its default state.
        Step(4);
        Assert.Equal(0.5f, X(fx.Animator), 3);
        Assert.True(X(fx.Auto) > 0);
        Assert.True(X(fx.Manual) > 0);

        // 2 s: emission stops and the fade-out callback comes once; particles alive live on.
        Step(7);
        Assert.Equal(0, fx.Fadeouts);
        Step(1);
        Assert.Equal(EffectControl.PlayState.Fadeouting, fx.Effect.State);
        Assert.Equal(1, fx.Fadeouts);
        Assert.False(fx.Particles.IsEmitting);
        Assert.True(fx.Particles.ParticleCount > 0);
        // The two kinds of clip player end differently: the automatic one is disabled, whereas the
        // manual one is stopped but stays enabled.
        Assert.False(fx.Animator.Enabled);
        Assert.False(fx.Auto.Enabled);
        Assert.False(fx.Manual.IsPlaying);
        Assert.True(fx.Manual.Enabled);

        // 3 s: the finish callback, once; the object itself is left alone.
        Step(7);
        Assert.Equal(0, fx.Finishes);
        Step(1);
        Assert.Equal(EffectControl.PlayState.Stopping, fx.Effect.State);
        Assert.True(fx.Effect.IsStopped);
        // Another second in the stopped state shows that neither callback is repeated.
        Step(8);
        Assert.Equal((1, 1), (fx.Fadeouts, fx.Finishes));
        Assert.True(fx.Effect.SceneObject.ActiveSelf);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Playing_again_without_a_reset_fades_out_at_once_and_restarts_at_the_next_late_step()
    {
        var fx = Build(delay: 0, duration: 1, fadeout: 1);
        Start(fx);
        Step(2);
        Assert.Equal(EffectControl.PlayState.Playing, fx.Effect.State);

        // Play on a running effect stops it first, which fires the fade-out callback inside this
        // call, and then waits as pending. The timer is not reset: it stays at 0.25 s and runs on
        // from there.
        fx.Effect.Play();
        Assert.Equal(1, fx.Fadeouts);
        Assert.Equal(EffectControl.PlayState.Pending, fx.Effect.State);
        Assert.False(fx.Particles.IsEmitting);
        Step(1);
        Assert.Equal(EffectControl.PlayState.Playing, fx.Effect.State);
        Assert.True(fx.Particles.IsEmitting);

        // Past the duration already: the restart stops again in the same late step.
        Step(6);
        Assert.Equal(EffectControl.PlayState.Fadeouting, fx.Effect.State);
        fx.Effect.Play();
        Step(1);
        Assert.Equal(EffectControl.PlayState.Fadeouting, fx.Effect.State);
        Assert.False(fx.Particles.IsEmitting);
        Assert.Equal(1, fx.Fadeouts);
        // The timer ends at 2.25 s, beyond duration plus fade-out (2 s), so the finish still
        // arrives although the effect was restarted twice.
        Step(8);
        Assert.Equal(1, fx.Finishes);
    }

    [Fact]
    public void A_paused_effect_keeps_its_timer_and_a_speed_set_while_paused_moves_only_its_animations()
    {
        var fx = Build(delay: 0, duration: 2, fadeout: 0);
        Start(fx);
        Step(4);
        fx.Effect.Pause();
        Assert.True(fx.Effect.IsPaused);
        Assert.True(fx.Particles.IsPaused);
        Assert.Equal(0, fx.Animator.Speed);
        Assert.Equal(0, fx.Manual["wave"]!.Speed);
        int count = fx.Particles.ParticleCount;
        float ring = X(fx.Animator);
        // Twenty frames are 2.5 s, which would have carried a running timer past the 2 s duration.
        Step(20);
        Assert.Equal(0.5f, fx.Effect.Timer);
        Assert.Equal(count, fx.Particles.ParticleCount);
        Assert.Equal(ring, X(fx.Animator));

        // Pausing works by setting the animation speeds to 0, so writing a new speed sets them
        // moving again. The particles and the timer have their own paused state and stay put.
        fx.Effect.PlaybackSpeed = 0.5f;
        Assert.True(fx.Effect.IsPaused);
        Assert.Equal(0.5f, fx.Animator.Speed);
        Assert.Equal(0.5f, fx.Manual["wave"]!.Speed);
        Assert.Equal(0.5f, fx.Auto["pulse"]!.Speed);
        Step(2);
        // Two frames at half speed: 2 x 0.125 x 0.5 = 0.125.
        Assert.Equal(0.125f, X(fx.Animator) - ring, 3);
        Assert.True(fx.Particles.IsPaused);
        Assert.Equal(count, fx.Particles.ParticleCount);
        Assert.Equal(0.5f, fx.Effect.Timer);

        fx.Effect.Resume();
        Assert.Equal(EffectControl.PlayState.Playing, fx.Effect.State);
        Assert.True(fx.Particles.IsEmitting);
        Assert.Equal(0.5f, fx.Particles.SimulationSpeed);
        // 1.5 s of effect time remain: 24 frames at half speed.
        Step(23);
        Assert.Equal(0, fx.Fadeouts);
        Step(1);
        // With a fade-out of 0 both limits coincide, so both callbacks come in the same step.
        Assert.Equal((1, 1), (fx.Fadeouts, fx.Finishes));
    }

    /// <summary>
    /// At speed 2 the timer gains 0.25 per frame, so it reaches 2 at frame 8 and 3 at frame 12. At
    /// speed 0.5 it gains 0.0625, giving frames 32 and 48.
    /// </summary>
    [Theory]
    [InlineData(2f, 8, 12)]
    [InlineData(0.5f, 32, 48)]
    public void The_playback_speed_scales_every_period(float speed, int fadeoutFrame, int finishFrame)
    {
        var fx = Build(delay: 0.5f, duration: 2, fadeout: 1);
        // Set before Start, whose Reset must leave the speed alone for the expected frames to
        // hold.
        fx.Effect.PlaybackSpeed = speed;
        Assert.Equal(speed, fx.Particles.SimulationSpeed);
        Start(fx);
        int fadedAt = 0, finishedAt = 0;
        // Runs two frames beyond the expected finish, so a slightly late callback is reported with
        // its real frame instead of 0.
        for (int frame = 1; frame <= finishFrame + 2; frame++)
        {
            Step(1);
            if (fadedAt == 0 && fx.Fadeouts > 0)
                fadedAt = frame;
            if (finishedAt == 0 && fx.Finishes > 0)
                finishedAt = frame;
        }
        Assert.Equal((fadeoutFrame, finishFrame), (fadedAt, finishedAt));
    }

    [Fact]
    public void A_playback_speed_of_zero_freezes_the_timer_without_pausing()
    {
        var fx = Build(delay: 0, duration: 1, fadeout: 0);
        Start(fx);
        Step(2);
        fx.Effect.PlaybackSpeed = 0;
        Step(40);
        Assert.Equal(EffectControl.PlayState.Playing, fx.Effect.State);
        Assert.False(fx.Effect.IsPaused);
        Assert.Equal(0.25f, fx.Effect.Timer);
        // The timer resumes from 0.25 s; six frames add 0.75 s and reach the duration of 1 s
        // exactly.
        fx.Effect.PlaybackSpeed = 1;
        Step(6);
        Assert.Equal(1, fx.Finishes);
    }

    [Fact]
    public void A_looping_effect_plays_until_stopped_and_then_finishes_at_once_when_it_has_run_long_enough()
    {
        var fx = Build(delay: 0, duration: 1, fadeout: 1, looping: true);
        using var log = new LogCapture();
        Start(fx);
        // Registering a finish callback on a looping effect logs an error saying it will not be
        // called and may leak. The callback is kept all the same, and an explicit Stop leads to it
        // below.
        Assert.Contains(log.Errors, e => e == "该特效已设置循环，Finsh不会回调。可能造成内存泄露 hit_fx");
        Step(40);
        Assert.Equal(EffectControl.PlayState.Playing, fx.Effect.State);
        Assert.True(fx.Particles.IsEmitting);
        Assert.Equal(0, fx.Fadeouts);

        // The timer has run 5 s, past duration plus fade-out (2 s). Stop itself only enters the
        // fade-out; the finish is found due at the next step.
        fx.Effect.Stop();
        Assert.Equal(1, fx.Fadeouts);
        Assert.Equal(0, fx.Finishes);
        Step(1);
        Assert.Equal(1, fx.Finishes);
        Assert.True(fx.Effect.IsStopped);
    }

    [Fact]
    public void Callbacks_fire_once_each_and_the_last_registration_wins()
    {
        var fx = Build(delay: 0, duration: 0.5f, fadeout: 0.5f);
        using var log = new LogCapture();
        int first = 0;
        fx.Effect.Reset();
        fx.Effect.Play();
        fx.Effect.WaitFinsh(() => first++);
        // Replaces the first callback instead of adding to it. No fade-out callback is set in this
        // run, and its absence logs nothing.
        fx.Effect.WaitFinsh(() => fx.Finishes++);
        Step(8);
        Assert.Equal((0, 1), (first, fx.Finishes));

        // Stopping a stopped effect does nothing and calls nothing.
        fx.Effect.WaitFadout(() => fx.Fadeouts++);
        fx.Effect.Stop();
        Assert.Equal(0, fx.Fadeouts);
        Assert.True(fx.Effect.IsStopped);

        // A reset drops both callbacks; finishing without one logs the leak warning, once per finish.
        Start(fx);
        fx.Effect.Reset();
        fx.Effect.Play();
        Step(8);
        Assert.Equal((0, 1), (fx.Fadeouts, fx.Finishes));
        // Comparing the whole list proves there was exactly one error: the warning that an effect
        // without a finish callback easily leaks. The first run had a callback and added none.
        Assert.Equal(["没有设置WaitFinsh回调将会很容易导致内存泄露，请添加回调并主动删除。不然就不要添加EffecControl, hit_fx"], log.Errors);
        Assert.True(fx.Effect.IsStopped);
    }

    [Fact]
    public void Stop_from_pending_or_paused_goes_to_the_fade_out_and_a_failing_callback_is_logged()
    {
        var fx = Build(delay: 1, duration: 2, fadeout: 0.25f);
        using var log = new LogCapture();
        fx.Effect.Reset();
        fx.Effect.Play();
        fx.Effect.WaitFadout(() => throw new InvalidOperationException("boom"));
        fx.Effect.WaitFinsh(() => fx.Finishes++);
        Step(2);
        // The callback throws inside this call, yet the exception does not reach the caller and
        // the state still moves on.
        fx.Effect.Stop();
        Assert.Equal(EffectControl.PlayState.Fadeouting, fx.Effect.State);
        Assert.Contains(log.Errors, e => e.Contains("[EffectControl] hit_fx") && e.Contains("boom"));
        // Finished once the timer passes duration + fade-out, counted from the reset.
        Step(15);
        Assert.Equal(0, fx.Finishes);
        Step(3);
        Assert.Equal(1, fx.Finishes);
        Assert.False(fx.Particles.IsPlaying);

        fx.Effect.Reset();
        fx.Effect.Play();
        // Nine frames pass the 1 s delay, so this time the effect is paused while playing, and
        // Stop has to lift the particles' pause too.
        Step(9);
        fx.Effect.Pause();
        fx.Effect.Stop();
        Assert.Equal(EffectControl.PlayState.Fadeouting, fx.Effect.State);
        Assert.False(fx.Particles.IsPaused);
        Step(10);
        Assert.True(fx.Effect.IsStopped);
    }

    [Fact]
    public void The_lists_are_gathered_once_with_inactive_objects_in_hierarchy_order_and_a_wake_up_resets()
    {
        var fx = Build();
        // Added after the effect was shown, yet still found: the lists are gathered at first use,
        // here by setting the speed, and not at wake-up.
        var hidden = Child(fx.Effect.SceneObject, "hidden");
        hidden.SetActive(false);
        var second = hidden.AddComponent<ParticleSystem>();
        fx.Effect.PlaybackSpeed = 3;
        Assert.Equal([fx.Particles, second], fx.Effect.ParticleSystems);
        Assert.Equal(3, second.SimulationSpeed);
        Assert.Equal([fx.Auto, fx.Manual], fx.Effect.Animations);
        Assert.Single(fx.Effect.Animators);
        // Comes after the gathering, so the effect does not control it and the length stays at 2.
        Child(fx.Effect.SceneObject, "late").AddComponent<ParticleSystem>();
        Assert.Equal(2, fx.Effect.ParticleSystems.Length);

        // A copy wakes idle with the authored settings.
        EffectSerializers.Register();
        Start(fx);
        // At speed 3 six frames bring the source to 2.25 s, in its fade-out, so the zero timer and
        // stopped state of the copy cannot have been carried over.
        Step(6);
        var copy = SceneObject.Instantiate(fx.Effect.SceneObject).GetComponent<EffectControl>()!;
        Assert.True(copy.IsStopped);
        Assert.Equal(0, copy.Timer);
        Assert.Equal((0.5f, 2f, 1f), (copy.Delay, copy.Duration, copy.Fadeout));
    }
}

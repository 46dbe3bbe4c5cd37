/*
 * Raises animator events on a test actor and checks what its trigger slots do: slow the game
 * clock, report footsteps, look up the camera or stop effects. Actor builds an inactive object,
 * lets the test author the slots, then activates it so that waking sees them; Act enters and
 * leaves the act state, whose enter actions raise the events. Footstep sounds go to the steps list
 * in place of the sound system. Time.TimeScale and the PlayAndForget delegate are static, so
 * Dispose restores both. Many checks count frames, and Act itself uses two.
 */
using Corvane;
using Game.Tests.Core;
using Vexa;
using Vexa.Animation;
using Vexa.Assets;
using Vexa.Rendering;

namespace Game.Tests.World;

/// <summary>An actor's animator events turned into hit-stops, footsteps and the authored camera and effect slots.</summary>
public sealed class ActorTriggerTests : IDisposable
{
    readonly List<(AssetID Asset, Transform Foot)> steps = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the delegate from before
    /// the test's recorder replaced it.
    /// </summary>
    readonly Action<AssetID, Transform> playAndForget = ActorTriggerFootstep.PlayAndForget;

    public ActorTriggerTests()
    {
        HeadlessEngine.Start();
        ActorComponentSerializers.Register();
        ActorTriggerFootstep.PlayAndForget = (asset, foot) => steps.Add((asset, foot));
    }

    public void Dispose()
    {
        ActorTriggerFootstep.PlayAndForget = playAndForget;
        // A test may end during a halt with the scale at 0.05; left so, it would slow the next
        // one.
        Time.TimeScale = 1;
        HeadlessEngine.Stop();
    }

    /// <summary>
    /// "idle" by default; the trigger "act" enters "act", whose enter actions raise every name the actor's triggers
    /// listen for ("hit", "step", "shake", "fov", "fx", "fx_end"), and which goes back to "idle" on "done".
    /// </summary>
    internal static AnimatorController ActController(params string[] raised)
    {
        var c = new AnimatorController { Name = "actor" };
        c.AddParameter("act", AnimatorControllerParameterType.Trigger);
        c.AddParameter("done", AnimatorControllerParameterType.Trigger);
        var layer = c.AddLayer("Base");
        layer.AddState("idle", AnimatorEventTests.Clip("idle", 1, AnimationWrapMode.Loop));
        var act = layer.AddState("act", AnimatorEventTests.Clip("act", 1, AnimationWrapMode.Loop));
        act.AddBehaviour(nameof(AnimatorStateBehaviour),
            "{\"enterActions\": [" + string.Join(", ", raised.Select(r => $"{{\"eventName\": \"{r}\", \"eventParam\": \"\"}}")) + "]}");
        // An any-state transition lets act start from wherever the animator is; zero duration
        // makes the switch complete within the step that reads the trigger.
        layer.AddAnyStateTransition("act").When(AnimatorConditionMode.If, "act").Duration = 0;
        act.AddTransition("idle").When(AnimatorConditionMode.If, "done").Duration = 0;
        return c;
    }

    /// <summary>An actor with an animator and triggers set up by <paramref name="author"/> before it wakes.</summary>
    static ActorTriggers Actor(Action<ActorTriggers> author, params string[] raised)
    {
        var root = new SceneObject("Actor");
        // Adding ActorTriggers to an active object would wake it before the author callback has
        // filled its slots.
        root.SetActive(false);
        new SceneObject("Body").Transform.SetParent(root.Transform, false);
        var animator = root.AddComponent<Animator>();
        animator.RuntimeAnimatorController = ActController(raised.Length > 0 ? raised : ["hit", "step", "shake", "fov", "fx", "fx_end"]);
        var triggers = root.AddComponent<ActorTriggers>();
        author(triggers);
        root.SetActive(true);
        HeadlessEngine.Step(1, 0.02f);
        return triggers;
    }

    /// <summary>
    /// The event fires in the first step and the second returns to idle, so one frame of any delay
    /// or halt has already passed when the method returns.
    /// </summary>
    static void Act(ActorTriggers actor, float delta = 0.02f)
    {
        var animator = actor.Animator!;
        animator.SetTrigger("act");
        HeadlessEngine.Step(1, delta);
        animator.SetTrigger("done");
        HeadlessEngine.Step(1, delta);
    }

    static ActorTriggerHalt Halt(float haltTime = 0.1f, float slowDown = 0.05f) => new() { eventName = "hit", haltTime = haltTime, slowDown = slowDown };

    static ActorTriggerFootstep Step(string asset = "step_grass", float delay = 0)
        => new() { eventName = "step", audioAsset = asset.Length == 0 ? AssetID.Empty : new AssetID("sounds/steps", asset), delay = delay };

    [Fact]
    public void A_halt_slows_the_game_and_gives_the_time_scale_back_after_its_real_seconds()
    {
        var actor = Actor(t => t.halts = [Halt()], "hit");
        var animator = actor.Animator!;
        animator.SetTrigger("act");
        HeadlessEngine.Step(1, 0.02f);
        Assert.Equal(0.05f, Time.TimeScale);
        Assert.True(actor.Halts[0].IsHalting);

        // 0.1 real seconds at 0.02 a frame, however slow the game clock runs meanwhile.
        HeadlessEngine.Step(4, 0.02f);
        Assert.Equal(0.05f, Time.TimeScale);
        // After four frames 0.08 s were gone; six make 0.12 s, past the limit. LeftTime is -1
        // while no stop runs.
        HeadlessEngine.Step(2, 0.02f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(-1f, actor.Halts[0].LeftTime);

        // A second firing during a stop starts the countdown again.
        animator.SetTrigger("done");
        HeadlessEngine.Step(1, 0.02f);
        animator.SetTrigger("act");
        HeadlessEngine.Step(1, 0.02f);
        HeadlessEngine.Step(3, 0.02f);
        animator.SetTrigger("done");
        HeadlessEngine.Step(1, 0.02f);
        // Fires again five frames after the previous firing. Four more frames make 0.18 s since
        // that one, so a scale still at 0.05 proves that the countdown restarted at 0.1.
        animator.SetTrigger("act");
        HeadlessEngine.Step(1, 0.02f);
        HeadlessEngine.Step(4, 0.02f);
        Assert.Equal(0.05f, Time.TimeScale);
        HeadlessEngine.Step(2, 0.02f);
        // The scale returns to 1, not to the 0.05 in force when the second firing came.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_halt_of_no_time_changes_nothing()
    {
        // The event does reach the slot, but a halt time of zero starts no stop and leaves the
        // scale at 1.
        var actor = Actor(t => t.halts = [Halt(haltTime: 0)], "hit");
        Act(actor);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(actor.Halts[0].IsHalting);
    }

    [Fact]
    public void Disabling_the_triggers_during_a_stop_gives_the_time_scale_back_at_once()
    {
        // Five seconds far outlast the two frames of Act, so it must be the disabling that ends
        // this stop.
        var actor = Actor(t => t.halts = [Halt(haltTime: 5)], "hit");
        Act(actor);
        Assert.Equal(0.05f, Time.TimeScale);
        actor.Enabled = false;
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(-1f, actor.Halts[0].LeftTime);

        // Without halt triggers the time scale is not theirs to touch.
        var other = Actor(_ => { }, "hit");
        Time.TimeScale = 0.5f;
        other.Enabled = false;
        Assert.Equal(0.5f, Time.TimeScale);
    }

    [Fact]
    public void Switching_halts_off_during_a_stop_ends_it_at_once_and_later_events_do_nothing()
    {
        var actor = Actor(t => t.halts = [Halt(haltTime: 5)], "hit");
        Act(actor);
        Assert.Equal(0.05f, Time.TimeScale);
        actor.EnableHalt = false;
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(actor.Halts[0].IsEnabled);

        Act(actor);
        Assert.Equal(1f, Time.TimeScale);

        // Switching off with no stop running leaves a time scale set elsewhere alone.
        actor.EnableHalt = true;
        Time.TimeScale = 0.5f;
        actor.EnableHalt = false;
        Assert.Equal(0.5f, Time.TimeScale);
    }

    [Fact]
    public void A_footstep_hands_its_sound_and_foot_to_the_sound_system()
    {
        SceneObject? foot = null;
        // All three slots listen to step, and the calls arrive in array order. The foot is made
        // inside the callback because its parent, the actor, does not exist earlier.
        var actor = Actor(t =>
        {
            foot = new SceneObject("Foot_L");
            foot.Transform.SetParent(t.Transform, false);
            var withFoot = Step("step_stone");
            withFoot.footNode = foot.Transform;
            t.footsteps = [Step(), withFoot, Step("")];
        }, "step");
        Act(actor);
        Assert.Equal(2, steps.Count);
        // No foot: the transform of the animator's object; an empty sound makes no call.
        Assert.Equal((new AssetID("sounds/steps", "step_grass"), actor.Transform), steps[0]);
        Assert.Equal((new AssetID("sounds/steps", "step_stone"), foot!.Transform), steps[1]);

        actor.EnableFootsteps = false;
        Act(actor);
        Assert.Equal(2, steps.Count);
    }

    [Fact]
    public void A_delayed_trigger_fires_after_its_game_seconds_unless_the_actor_was_hidden()
    {
        var actor = Actor(t => t.footsteps = [Step(delay: 0.3f)], "step");
        Act(actor, 0.125f);
        // Act left 0.125 s on the clock since the event; this frame makes 0.25, short of 0.3, and
        // the next 0.375.
        HeadlessEngine.Step(1, 0.125f);
        Assert.Empty(steps);
        HeadlessEngine.Step(1, 0.125f);
        Assert.Single(steps);

        // Game time: at a quarter speed 0.3 s take ten frames of 0.125 real seconds.
        Time.TimeScale = 0.25f;
        Act(actor, 0.125f);
        // A frame is now 0.03125 game seconds. One passed in Act, so eight more make 0.28125 and
        // the tenth reaches 0.3125.
        HeadlessEngine.Step(8, 0.125f);
        Assert.Single(steps);
        HeadlessEngine.Step(1, 0.125f);
        Assert.Equal(2, steps.Count);
        Time.TimeScale = 1;

        // Switching the kind off after the event does not stop the firing; hiding the actor does.
        Act(actor, 0.125f);
        // The enabled flag is read when the event arrives, so the firing already under way goes
        // through.
        actor.EnableFootsteps = false;
        HeadlessEngine.Step(3, 0.125f);
        Assert.Equal(3, steps.Count);
        actor.EnableFootsteps = true;
        Act(actor, 0.125f);
        // Hidden one frame into its delay, the actor loses the pending firing; five frames, 0.625
        // s, would have been ample.
        actor.SceneObject.SetActive(false);
        HeadlessEngine.Step(5, 0.125f);
        Assert.Equal(3, steps.Count);
    }

    [Fact]
    public void A_delayed_trigger_of_an_actor_destroyed_meanwhile_is_dropped()
    {
        var actor = Actor(t => t.footsteps = [Step(delay: 0.2f)], "step");
        Act(actor, 0.05f);
        // Just 0.05 s of the 0.2 s delay have passed here. The ten frames that follow run well
        // beyond it, so a firing left pending would show up.
        VexaObject.Destroy(actor.SceneObject);
        HeadlessEngine.Step(10, 0.05f);
        Assert.Empty(steps);
    }

    [Fact]
    public void Wake_up_takes_the_switches_for_halts_and_camera_kinds_and_leaves_the_others_as_authored()
    {
        var actor = Actor(t =>
        {
            // All three kinds are authored as off. Waking overwrites the flag of halts and camera
            // shakes with the actor's own switches, on by default, and leaves the footstep's flag
            // at false.
            var off = Step();
            off.enabled = false;
            var haltOff = Halt();
            haltOff.enabled = false;
            t.footsteps = [off];
            t.halts = [haltOff];
            t.cameraShakes = [new ActorTriggerCameraShake { eventName = "shake", enabled = false }];
        });
        Assert.False(actor.FootSteps[0].IsEnabled);
        Assert.True(actor.Halts[0].IsEnabled);
        Assert.True(actor.CameraShakes[0].IsEnabled);
        Assert.Same(actor, actor.Halts[0].ActorTriggers);
        // Actor adds no dispatcher itself, so it comes with the triggers.
        Assert.NotNull(actor.GetComponent<AnimatorEventDispatcher>());
        Act(actor);
        Assert.Empty(steps);
        Assert.Equal(0.05f, Time.TimeScale);
    }

    [Fact]
    public void Camera_shake_and_field_of_view_slots_note_the_camera_but_move_nothing()
    {
        var rigObject = new SceneObject("Rig");
        var rig = CameraFollow.Bind(rigObject);
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.SetParent(rigObject.Transform, false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50;
        var shake = cameraObject.AddComponent<CameraShake>();
        shake.Cameras.Add(camera);
        HeadlessEngine.Step(1, 0.02f);
        var position = cameraObject.Transform.LocalPosition;

        var actor = Actor(t =>
        {
            t.cameraShakes = [new ActorTriggerCameraShake { eventName = "shake" }];
            t.cameraFOVs = [new ActorTriggerCameraFOV { eventName = "fov" }];
        }, "shake", "fov");
        var fov = actor.CameraFOVs[0];
        // The camera is looked up when the event fires, not on waking.
        Assert.Null(fov.MainCamera);
        Act(actor);
        Assert.Same(camera, fov.MainCamera);
        Assert.Same(rig, fov.CameraFollow);
        Assert.Equal(0f, fov.FadeTime);
        Assert.Equal(50f, camera.FieldOfView);
        Assert.False(shake.IsShaking);
        Assert.Equal(position, cameraObject.Transform.LocalPosition);
        // These are the values of a slot authored with nothing but an event name: a quarter
        // second, and a damper falling from 1 to 0.
        Assert.Equal((0.25f, 0.25f, 1f, 0f), (actor.CameraShakes[0].Duration, actor.CameraShakes[0].Intensity.Z,
            actor.CameraShakes[0].Damper.Evaluate(0), actor.CameraShakes[0].Damper.Evaluate(1)));

        // Switched off, the field-of-view slot does not even look.
        var second = Actor(t => t.cameraFOVs = [new ActorTriggerCameraFOV { eventName = "fov" }], "fov");
        second.EnableCameraFOV = false;
        Act(second);
        Assert.Null(second.CameraFOVs[0].MainCamera);
    }

    [Fact]
    public void An_effect_slot_subscribes_its_stop_event_and_a_stop_with_no_effects_does_nothing()
    {
        using var log = new LogCapture();
        // Two slots share the start event; the stop event is subscribed when one is named, and
        // StopHandle stays null otherwise. With no names passed, the controller raises both fx and
        // fx_end.
        var actor = Actor(t => t.effects = [new ActorTriggerEffect { eventName = "fx", stopEvent = "fx_end" }, new ActorTriggerEffect { eventName = "fx" }]);
        Assert.NotNull(actor.Effects[0].StopHandle);
        Assert.Null(actor.Effects[1].StopHandle);
        Act(actor);
        actor.StopEffects();
        Assert.Empty(actor.Effects[0].Effects);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Callers advance a frame after this before they rely on the effect playing.
    /// </summary>
    static EffectControl Effect(string name)
    {
        var effect = new SceneObject(name).AddComponent<EffectControl>();
        effect.Reset();
        effect.Play();
        return effect;
    }

    [Fact]
    public void The_stop_event_stops_the_effects_a_slot_holds_and_passes_over_destroyed_ones()
    {
        var actor = Actor(t => t.effects = [new ActorTriggerEffect { eventName = "fx", stopEvent = "done_fx" }], "fx");
        var slot = actor.Effects[0];
        var kept = Effect("Slash");
        var gone = Effect("Spark");
        // The doomed effect goes first in the list, so the stop has to get past it to reach kept.
        slot.Effects.AddLast(gone);
        slot.Effects.AddLast(kept);
        HeadlessEngine.Step(1, 0.02f);
        Assert.Equal(EffectControl.PlayState.Playing, kept.State);
        // Destroyed at once, not at the end of the frame, since the stop event is dispatched
        // without a step in between.
        VexaObject.DestroyImmediate(gone.SceneObject);

        actor.GetComponent<AnimatorEventDispatcher>()!.DispatchEvent("done_fx", "", default);
        Assert.Equal(EffectControl.PlayState.Fadeouting, kept.State);

        // The owner's stop reaches every slot in order.
        var again = Effect("Again");
        slot.Effects.AddLast(again);
        HeadlessEngine.Step(1, 0.02f);
        actor.StopEffects();
        Assert.Equal(EffectControl.PlayState.Fadeouting, again.State);
    }

    /// <summary>
    /// Records what a firing hands over, after the base class has applied the enabled flag and the
    /// delay. The state is kept as its short name hash, which can be compared with
    /// Animator.StringToHash.
    /// </summary>
    sealed class Probe : ActorTriggerBase
    {
        public readonly List<(Transform? Source, Transform? Target, int State)> Fired = new();

        protected override void OnEventTriggered(Transform? source, Transform? target, AnimatorStateInfo stateInfo)
            => Fired.Add((source, target, stateInfo.ShortNameHash));
    }

    [Fact]
    public void A_trigger_fires_with_the_event_source_the_target_of_the_moment_and_the_raising_state()
    {
        var actor = Actor(_ => { }, "hit");
        var probe = new Probe { eventName = "hit" };
        var late = new Probe { eventName = "hit", delay = 0.1f };
        // The probes sit in none of the actor's slot arrays, so waking did not initialise them;
        // Init subscribes them to the dispatcher.
        probe.Init(actor, actor.GetComponent<AnimatorEventDispatcher>()!, actor);
        late.Init(actor, actor.GetComponent<AnimatorEventDispatcher>()!, actor);
        var enemy = new SceneObject("Enemy").Transform;
        actor.Target = enemy;
        actor.Animator!.SetTrigger("act");
        HeadlessEngine.Step(1, 0.02f);
        // The delayed firing keeps the target read at the event.
        actor.Target = null;
        // Six frames make 0.12 s and cover the 0.1 s delay, so late has fired by the checks below.
        HeadlessEngine.Step(6, 0.02f);
        int act = Animator.StringToHash("act");
        Assert.Equal([(actor.Transform, enemy, act)], probe.Fired);
        Assert.Equal([(actor.Transform, enemy, act)], late.Fired);

        probe.Enalbed = false;
        // Leaves act first, since the firing above ended with the animator still in it; Act then
        // enters it afresh and raises hit with the probe switched off.
        actor.Animator!.SetTrigger("done");
        HeadlessEngine.Step(1, 0.02f);
        Act(actor);
        Assert.Single(probe.Fired);
    }

    [Fact]
    public void Triggers_read_from_content_and_copied_with_their_actor_are_their_own()
    {
        var actor = Actor(t =>
        {
            var fx = new ActorTriggerEffect { eventName = "fx", stopEvent = "fx_end", effectAsset = new AssetID("effects/skill", "slash"), isAttach = true };
            t.effects = [fx];
            t.halts = [Halt()];
            t.footsteps = [Step()];
            t.cameraShakes = [new ActorTriggerCameraShake { eventName = "shake", duration = 0.4f }];
        });
        var data = ObjectTrees.Capture([actor.SceneObject]);
        // The copy must get slot objects of its own whose ActorTriggers is the copy, or its events
        // would act on the actor it was taken from.
        var copy = ObjectTrees.Instantiate(data, null, null)[0].GetComponent<ActorTriggers>()!;
        Assert.NotSame(actor.Halts[0], copy.Halts[0]);
        Assert.Equal((0.1f, 0.05f, "hit"), (copy.Halts[0].haltTime, copy.Halts[0].slowDown, copy.Halts[0].EventName));
        Assert.Equal(new AssetID("effects/skill", "slash"), copy.Effects[0].effectAsset);
        Assert.Equal(("fx_end", true), (copy.Effects[0].StopEvent, copy.Effects[0].isAttach));
        Assert.Equal(new AssetID("sounds/steps", "step_grass"), copy.FootSteps[0].audioAsset);
        Assert.Equal(0.4f, copy.CameraShakes[0].Duration);
        Assert.Equal(0f, copy.CameraShakes[0].Damper.Evaluate(1));
        Assert.Empty(copy.Sounds);
        Assert.Same(copy, copy.Halts[0].ActorTriggers);

        var clone = ObjectTrees.Clone(actor.SceneObject).GetComponent<ActorTriggers>()!;
        Assert.NotSame(actor.FootSteps[0], clone.FootSteps[0]);
        Assert.Same(clone, clone.FootSteps[0].ActorTriggers);
    }

    [Fact]
    public void Malformed_trigger_records_are_skipped_with_a_warning()
    {
        using var log = new LogCapture();
        // A record is a flat list of alternating names and values. The first is good; the second
        // is no list and is dropped; the third is kept although its first name is unknown and its
        // slowDown has the wrong type.
        var fields = new FieldSet([new("halts", FieldValue.Of([
            FieldValue.Of([FieldValue.Of("eventName"), FieldValue.Of("hit"), FieldValue.Of("haltTime"), FieldValue.Of(0.2)]),
            FieldValue.Of("not a record"),
            FieldValue.Of([FieldValue.Of("nope"), FieldValue.Of(1L), FieldValue.Of("slowDown"), FieldValue.Of("fast")]),
        ]))]);
        var data = new ObjectData[] { new("Actor", -1, true, 0, "", default, System.Numerics.Quaternion.Identity, System.Numerics.Vector3.One, [new ComponentData(nameof(ActorTriggers), true, fields)]) };
        var actor = ObjectTrees.Instantiate(data, null, null)[0].GetComponent<ActorTriggers>()!;
        // Two records remain, and the refused slowDown stays at 0. The three warnings are one for
        // the string, one for nope and one for the text given as a number.
        Assert.Equal(2, actor.Halts.Length);
        Assert.Equal(0.2f, actor.Halts[0].haltTime);
        Assert.Equal(0f, actor.Halts[1].slowDown);
        Assert.Equal(3, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("ActorTriggers.halts")));
    }
}

/*
 * Drives a headless engine step by step and checks which events an animator raises as it enters,
 * plays and leaves states, and how parameter groups and hiding the object affect its parameters.
 * Each test builds a controller in code, puts it on an actor, subscribes callbacks that append to
 * a list, steps the engine and compares the list. Subscriptions must be in place before the step
 * that raises the event. Clips last one second, so at speed 1 the stepped seconds add up to the
 * state's normalized time. The engine is static state, started and stopped around each test.
 */
using System.Collections;
using Corvane;
using Game.Tests.Core;
using Vexa;
using Vexa.Animation;

namespace Game.Tests.World;

/// <summary>Events raised by animator states at enter, exit and timeline points, through the real animator's steps.</summary>
public sealed class AnimatorEventTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the constructor and Dispose give every
    /// case its own engine run, even after a failed assertion.
    /// </summary>
    public AnimatorEventTests()
    {
        HeadlessEngine.Start();
        ActorComponentSerializers.Register();
    }

    public void Dispose() => HeadlessEngine.Stop();

    /// <summary>A clip of <paramref name="length"/> seconds that holds the child "Body" at x = 1.</summary>
    internal static AnimationClip Clip(string name, float length, AnimationWrapMode wrap)
    {
        var clip = new AnimationClip { Name = name, WrapMode = wrap };
        clip.SetCurve("Body", AnimatedProperty.Position, 0, AnimationCurve.Constant(0, length, 1));
        // The length sets how many seconds one normalized unit takes. Callers pass 1, so 0.375 s
        // of play reads as a normalized time of 0.375.
        clip.Length = length;
        return clip;
    }

    /// <summary>An actor object with a child "Body" and an animator running <paramref name="controller"/>.</summary>
    internal static Animator Actor(AnimatorController controller, string name = "Actor")
    {
        var root = new SceneObject(name);
        // The child's name has to match the curve path "Body" used in Clip, or the clip would have
        // nothing to move.
        new SceneObject("Body").Transform.SetParent(root.Transform, false);
        var animator = root.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        return animator;
    }

    /// <summary>
    /// Turns (point, name) pairs into the behaviour's JSON: (0.5, "hit") becomes normalizedTime
    /// 0.5, eventName "hit" and eventParam "p-hit". The invariant culture keeps a decimal comma
    /// from breaking the JSON. Names go in unescaped, so they must not contain quotes or
    /// backslashes.
    /// </summary>
    static string Timeline(params (float At, string Name)[] events)
        => "{\"timelineEvents\": [" + string.Join(", ", events.Select(e =>
            $"{{\"normalizedTime\": {e.At.ToString(System.Globalization.CultureInfo.InvariantCulture)}, \"action\": {{\"eventName\": \"{e.Name}\", \"eventParam\": \"p-{e.Name}\"}}}}")) + "]}";

    // One layer: "run" (1 s) with the given behaviour JSON, "other" to leave it for; trigger "leave" and "back" switch.
    static AnimatorController Controller(string timelineJson, AnimationWrapMode wrap = AnimationWrapMode.Loop)
    {
        var c = new AnimatorController { Name = "events" };
        c.AddParameter("leave", AnimatorControllerParameterType.Trigger);
        c.AddParameter("back", AnimatorControllerParameterType.Trigger);
        var layer = c.AddLayer("Base");
        // The tests rely on the layer starting in the state added first, so "run" plays from the
        // first step without a trigger.
        var run = layer.AddState("run", Clip("run", 1, wrap));
        var other = layer.AddState("other", Clip("other", 1, AnimationWrapMode.Loop));
        run.AddBehaviour(nameof(AnimatorTimelineBehaviour), timelineJson);
        // A duration of zero switches without a blend, so "run" and "other" do not overlap for a
        // while and blur when a visit ends.
        run.AddTransition("other").When(AnimatorConditionMode.If, "leave").Duration = 0;
        other.AddTransition("run").When(AnimatorConditionMode.If, "back").Duration = 0;
        return c;
    }

    static List<string> Listen(Animator animator, params string[] names)
    {
        var heard = new List<string>();
        var dispatcher = animator.GetComponent<AnimatorEventDispatcher>() ?? animator.SceneObject.AddComponent<AnimatorEventDispatcher>();
        foreach (var name in names)
            dispatcher.ListenEvent(name, (param, info) => heard.Add($"{name}:{param}@{info.NormalizedTime:0.###}"));
        return heard;
    }

    /// <summary>
    /// The steps and the point are binary fractions, so their sums are exact and the times can be
    /// compared as text.
    /// </summary>
    [Fact]
    public void A_timeline_event_fires_once_per_loop_at_its_point_and_late_once_when_a_step_jumps_loops()
    {
        var animator = Actor(Controller(Timeline((0.375f, "hit"))));
        var heard = Listen(animator, "hit");
        HeadlessEngine.Step(1, 0.25f);   // enter at 0.25
        HeadlessEngine.Step(1, 0.125f);  // 0.375: fires
        HeadlessEngine.Step(4, 0.125f);  // to 0.875
        Assert.Equal(["hit:p-hit@0.375"], heard);
        HeadlessEngine.Step(4, 0.125f);  // 1.375: the second loop fires once
        Assert.Equal(["hit:p-hit@0.375", "hit:p-hit@1.375"], heard);

        // From 1.375 a step of 1.125 lands at 2.5: no late firing (the second loop's fired), the third loop's at once.
        heard.Clear();
        // Speed 4.5 over 0.25 s moves the state by 1.125. The third loop's point, 2.375, is then
        // already behind, so the event carries the time of the update, 2.5, and not that of the
        // point.
        animator.Speed = 4.5f;
        HeadlessEngine.Step(1, 0.25f);
        Assert.Equal(["hit:p-hit@2.5"], heard);
    }

    [Fact]
    public void A_step_that_skips_the_point_fires_it_late_and_again_for_the_new_loop_in_the_same_update()
    {
        var animator = Actor(Controller(Timeline((0.3f, "hit"))));
        var heard = Listen(animator, "hit");
        HeadlessEngine.Step(1, 0.125f);  // enter
        HeadlessEngine.Step(1, 0.125f);  // 0.25
        animator.Speed = 5f;
        // Speed 5 over 0.25 s moves the state by 1.25, across both 0.3 and 1.3. The firing missed
        // in the first loop and the one due in the second come in one update, so both report 1.5.
        HeadlessEngine.Step(1, 0.25f);   // 0.25 -> 1.5
        Assert.Equal(["hit:p-hit@1.5", "hit:p-hit@1.5"], heard);
    }

    /// <summary>
    /// Each case makes 18 updates of 0.125 s and ends at 2.25, so 1 and 2 are the only loop ends
    /// reached. The 0.25 expected for the point before the start shows that the entering update, at
    /// 0.125, raises no timeline event.
    /// </summary>
    [Theory]
    // An event at the end fires only late, when the time reaches the next whole number.
    [InlineData(1.0f, AnimationWrapMode.Loop, new[] { 1f, 2f })]
    // A state that does not loop still counts its time on past 1, so the end event fires there, late, too.
    [InlineData(1.0f, AnimationWrapMode.Once, new[] { 1f, 2f })]
    // Before the start: at the first update of each loop, never late.
    [InlineData(-0.1f, AnimationWrapMode.Loop, new[] { 0.25f, 1f, 2f })]
    // Past the end: never.
    [InlineData(1.2f, AnimationWrapMode.Loop, new float[0])]
    public void Points_at_and_beyond_the_ends_of_a_loop(float at, AnimationWrapMode wrap, float[] expected)
    {
        var animator = Actor(Controller(Timeline((at, "e")), wrap));
        var fired = new List<float>();
        animator.SceneObject.AddComponent<AnimatorEventDispatcher>().ListenEvent("e", (_, info) => fired.Add(info.NormalizedTime));
        HeadlessEngine.Step(1, 0.125f);      // enter at 0.125
        HeadlessEngine.Step(17, 0.125f);     // updates up to 2.25
        Assert.Equal(expected, fired);
    }

    [Fact]
    public void Entering_again_resets_the_events_and_leaving_early_skips_them_for_that_visit()
    {
        var animator = Actor(Controller(Timeline((0.5f, "hit"))));
        var heard = Listen(animator, "hit");
        HeadlessEngine.Step(2, 0.125f);  // 0.25
        animator.SetTrigger("leave");
        // Staying in "run" for these six steps would have brought it from 0.25 to 1.0, past the
        // point at 0.5. The empty list shows that leaving does not count as a late firing.
        HeadlessEngine.Step(6, 0.125f);
        Assert.Empty(heard);

        animator.SetTrigger("back");
        HeadlessEngine.Step(6, 0.125f);
        Assert.Single(heard);
        // The event object holds the progress of the current visit. LoopCount is still 0 because
        // six steps after "back" cannot complete a loop of "run".
        var e = animator.GetBehaviours<AnimatorTimelineBehaviour>()[0].TimelineEvents![0];
        Assert.True(e.HasTriggered);
        Assert.Equal(("hit", 0), (e.EventName, e.LoopCount));

        // The override table writes a point by event name; the object keeps it.
        e.NormalizedTime = 0.75f;
        // Entering again clears the triggered mark but must leave the changed point alone. Eight
        // steps are enough to reach 0.75 and too few to reach 1.75, so exactly one more entry is
        // expected.
        animator.SetTrigger("leave");
        HeadlessEngine.Step(2, 0.125f);
        animator.SetTrigger("back");
        HeadlessEngine.Step(8, 0.125f);
        Assert.Equal(2, heard.Count);
        Assert.EndsWith("@0.75", heard[1]);
    }

    [Fact]
    public void Enter_and_exit_actions_are_raised_in_order_with_the_state_that_raised_them()
    {
        var c = new AnimatorController { Name = "acts" };
        c.AddParameter("go", AnimatorControllerParameterType.Trigger);
        var layer = c.AddLayer("Base");
        var a = layer.AddState("a", Clip("a", 1, AnimationWrapMode.Loop));
        layer.AddState("b", Clip("b", 1, AnimationWrapMode.Loop));
        // "x" is listed on both sides of "y", so the expected result tells list order apart from
        // grouping by name. The empty parameter must still arrive, as an empty text in "ya".
        a.AddBehaviour(nameof(AnimatorStateBehaviour), """
            {"enterActions": [{"eventName": "x", "eventParam": "1"}, {"eventName": "y", "eventParam": ""}, {"eventName": "x", "eventParam": "2"}],
             "exitActions": [{"eventName": "out", "eventParam": "bye"}]}
            """);
        a.AddTransition("b").When(AnimatorConditionMode.If, "go").Duration = 0;
        var animator = Actor(c);
        var heard = new List<string>();
        var dispatcher = animator.SceneObject.AddComponent<AnimatorEventDispatcher>();
        // The hash lets each entry record which state its info describes. On exit that must still
        // be "a" although the layer is going to "b": "outbyea" is the name "out", the parameter
        // "bye" and the state "a".
        int aHash = Animator.StringToHash("a");
        foreach (var name in new[] { "x", "y", "out" })
            dispatcher.ListenEvent(name, (p, info) => heard.Add($"{name}{p}{(info.ShortNameHash == aHash ? "a" : "?")}"));
        HeadlessEngine.Step(1, 0.1f);
        Assert.Equal(["x1a", "ya", "x2a"], heard);
        animator.SetTrigger("go");
        HeadlessEngine.Step(2, 0.1f);
        Assert.Equal(["x1a", "ya", "x2a", "outbyea"], heard);
    }

    [Fact]
    public void Without_a_dispatcher_raised_events_are_dropped_silently_and_none_is_added()
    {
        using var log = new LogCapture();
        var animator = Actor(Controller(Timeline((0f, "hit"))));
        // The point at 0 is passed within these steps, so an event really is raised while nothing
        // is there to receive it.
        HeadlessEngine.Step(5, 0.125f);
        Assert.Null(animator.GetComponent<AnimatorEventDispatcher>());
        Assert.Empty(log.Lines);

        // A name nobody subscribed to is dropped the same way.
        var dispatcher = animator.SceneObject.AddComponent<AnimatorEventDispatcher>();
        dispatcher.ListenEvent("other", (_, _) => throw new InvalidOperationException("not this name"));
        // Ten more steps go from 0.625 to 1.875 and pass the start of the second loop, so "hit" is
        // raised again, now with a dispatcher present. The throwing listener would show up if
        // names were not matched.
        HeadlessEngine.Step(10, 0.125f);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Listeners_of_one_name_run_in_order_and_a_disposed_handle_removes_only_its_own()
    {
        var animator = Actor(Controller(Timeline((0.25f, "hit"))));
        var order = new List<string>();
        // No dispatcher was added here: the animator's own ListenEvent creates one when it is
        // missing. Raising an event does not do that.
        var first = animator.ListenEvent("hit", (p, _) => order.Add("first " + p));
        animator.ListenEvent("hit", (p, _) => order.Add("second " + p));
        // A dispatcher created on demand carries a DontSave flag, so it is marked as not belonging
        // to the saved object.
        Assert.NotEqual(HideFlags.None, animator.GetComponent<AnimatorEventDispatcher>()!.HideFlags & HideFlags.DontSave);
        HeadlessEngine.Step(3, 0.125f);
        Assert.Equal(["first p-hit", "second p-hit"], order);
        first.Dispose();
        // Disposing a handle again must have no effect, in particular not on the other listener of
        // the same name. The eight steps below end at 1.375 and pass 1.25, which gives one more
        // raise.
        first.Dispose();
        HeadlessEngine.Step(8, 0.125f);
        Assert.Equal(["first p-hit", "second p-hit", "second p-hit"], order);
    }

    [Fact]
    public void An_event_raised_from_inside_a_listener_leaves_the_outer_events_values_to_its_later_listeners()
    {
        // This dispatcher has no animator. A second actor raises "x" and its listener forwards it
        // here by hand, which supplies the info of a real state.
        var root = new SceneObject("Actor");
        var dispatcher = root.AddComponent<AnimatorEventDispatcher>();
        var heard = new List<string>();
        dispatcher.ListenEvent("x", (p, _) =>
        {
            heard.Add("first " + p);
            // Runs while the listeners of "x" are still being called. If the nested call overwrote
            // the values of the outer one, the second "x" listener would report "inner" and an
            // empty info instead of "outer" and the hash of "run".
            dispatcher.DispatchEvent("y", "inner", default);
        });
        dispatcher.ListenEvent("y", (p, info) => heard.Add($"y {p} {info.NormalizedTime}"));
        dispatcher.ListenEvent("x", (p, info) => heard.Add($"second {p} {info.ShortNameHash}"));
        var raising = Actor(Controller(Timeline((0f, "x"))), "Raiser");
        raising.SceneObject.AddComponent<AnimatorEventDispatcher>().ListenEvent("x", (_, info) => dispatcher.DispatchEvent("x", "outer", info));
        HeadlessEngine.Step(2, 0.125f);
        Assert.Equal(["first outer", "y inner 0", $"second outer {Animator.StringToHash("run")}"], heard);
    }

    [Fact]
    public void A_one_shot_wait_hears_only_the_first_of_several_raises_in_one_frame()
    {
        var c = new AnimatorController { Name = "twice" };
        var a = c.AddLayer("Base").AddState("a", Clip("a", 1, AnimationWrapMode.Loop));
        a.AddBehaviour(nameof(AnimatorStateBehaviour), """{"enterActions": [{"eventName": "x", "eventParam": "1"}, {"eventName": "x", "eventParam": "2"}]}""");
        var animator = Actor(c);
        var got = new List<string>();
        // Both enter actions are raised in the same update, so the first raise itself has to end
        // the wait. Ending it on the next frame would let "2" through.
        animator.WaitEvent("x", (p, _) => got.Add(p));
        HeadlessEngine.Step(1, 0.1f);
        Assert.Equal(["1"], got);
    }

    [Fact]
    public void A_routine_waiting_on_an_event_resumes_after_its_first_raise()
    {
        var animator = Actor(Controller(Timeline((0.5f, "hit"))));
        var wait = animator.WaitEvent("hit");
        bool resumed = false;
        IEnumerator Waiter()
        {
            yield return wait;
            resumed = true;
        }
        animator.StartRoutine(Waiter());
        // Three steps stop at 0.375, before the point, and two more reach 0.625 and complete the
        // wait. The routine gets one further step before it is checked, so the test does not
        // depend on the order of animators and routines within a frame.
        HeadlessEngine.Step(3, 0.125f);
        Assert.False(wait.IsDone);
        Assert.False(resumed);
        HeadlessEngine.Step(2, 0.125f);
        Assert.True(wait.IsDone);
        HeadlessEngine.Step(1, 0.125f);
        Assert.True(resumed);
    }

    [Fact]
    public void A_one_shot_wait_without_a_callback_logs_an_assertion_and_ends_quietly()
    {
        using var log = new LogCapture();
        var animator = Actor(Controller(Timeline((0.25f, "hit"))));
        animator.WaitEvent("hit", null);
        Assert.Contains(log.Errors, e => e.Contains("Assertion failed"));
        // Four steps pass 0.25, so the event is raised after a wait was requested with a null
        // callback. The count staying at one shows that the raise adds no second error.
        HeadlessEngine.Step(4, 0.125f);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Reset_behaviours_clear_their_triggers_on_enter_and_on_exit()
    {
        var c = new AnimatorController { Name = "resets" };
        c.AddParameter("go", AnimatorControllerParameterType.Trigger);
        c.AddParameter("fire", AnimatorControllerParameterType.Trigger);
        c.AddParameter("jump", AnimatorControllerParameterType.Trigger);
        var layer = c.AddLayer("Base");
        var a = layer.AddState("a", Clip("a", 1, AnimationWrapMode.Loop));
        layer.AddState("b", Clip("b", 1, AnimationWrapMode.Loop));
        a.AddBehaviour(nameof(AnimatorResetBehaviour), """{"enterResets": ["fire"], "exitResets": ["jump", "fire"]}""");
        a.AddTransition("b").When(AnimatorConditionMode.If, "go").Duration = 0;
        var animator = Actor(c);
        animator.SetTrigger("fire");
        animator.SetTrigger("jump");
        HeadlessEngine.Step(1, 0.1f);
        // No transition uses "fire" or "jump", so only the reset behaviour can clear them.
        // Entering "a" clears "fire" alone, since "jump" is listed only under exitResets.
        Assert.False(animator.GetBool(Animator.StringToHash("fire")));
        Assert.True(animator.GetBool(Animator.StringToHash("jump")));
        // Set again because entering already cleared it; otherwise the last assertion would hold
        // even without a reset on exit.
        animator.SetTrigger("fire");
        animator.SetTrigger("go");
        HeadlessEngine.Step(2, 0.1f);
        Assert.False(animator.GetBool(Animator.StringToHash("jump")));
        Assert.False(animator.GetBool(Animator.StringToHash("fire")));
    }

    /// <summary>
    /// Offers a parameter of each type and two layers. No transition consumes "hit", so it stays
    /// set until something resets it. "Upper" has no transitions, so "wave" can be reached only
    /// through Play.
    /// </summary>
    static AnimatorController Parameters()
    {
        var c = new AnimatorController { Name = "params" };
        c.AddParameter("speed", AnimatorControllerParameterType.Float);
        c.AddParameter("status", AnimatorControllerParameterType.Int);
        c.AddParameter("mount", AnimatorControllerParameterType.Bool);
        c.AddParameter("hit", AnimatorControllerParameterType.Trigger);
        c.AddParameter("go", AnimatorControllerParameterType.Trigger);
        var layer = c.AddLayer("Base");
        layer.AddState("idle", Clip("idle", 1, AnimationWrapMode.Loop));
        layer.AddState("walk", Clip("walk", 1, AnimationWrapMode.Loop));
        layer.States[0].AddTransition("walk").When(AnimatorConditionMode.If, "go").Duration = 0;
        var upper = c.AddLayer("Upper");
        upper.AddState("rest", Clip("rest", 1, AnimationWrapMode.Loop));
        upper.AddState("wave", Clip("wave", 1, AnimationWrapMode.Loop));
        return c;
    }

    [Fact]
    public void A_parameter_group_applies_its_values_once_the_animator_is_ready()
    {
        var root = new SceneObject("Actor");
        new SceneObject("Body").Transform.SetParent(root.Transform, false);
        // The object stays inactive while it is put together, so the group is not enabled before
        // its animator and entries are assigned.
        root.SetActive(false);
        var animator = root.AddComponent<Animator>();
        animator.RuntimeAnimatorController = Parameters();
        var group = root.AddComponent<AnimatorParameterGroup>();
        group.animator = animator;
        group.parameters =
        [
            new() { ID = Animator.StringToHash("speed"), ParameterType = AnimatorControllerParameterType.Float, FloatValue = 2.5f },
            new() { ID = Animator.StringToHash("status"), ParameterType = AnimatorControllerParameterType.Int, IntegerValue = 7 },
            new() { ID = Animator.StringToHash("mount"), ParameterType = AnimatorControllerParameterType.Bool, BooleanValue = true },
            new() { ID = Animator.StringToHash("hit"), ParameterType = AnimatorControllerParameterType.Trigger, BooleanValue = true },
        ];
        root.SetActive(true);
        HeadlessEngine.Step(1);
        Assert.Same(animator, group.GetAnimator());
        Assert.Equal((2.5f, 7, true, true), (animator.GetFloat("speed"), animator.GetInteger("status"), animator.GetBool("mount"), animator.GetBool("hit")));

        // A trigger entry with a false value resets the trigger.
        group.parameters[3].BooleanValue = false;
        // Applies the whole list again on demand. Entry 3 is "hit", and with its value now false
        // the call has to clear a trigger that is still set from the first pass.
        group.SetParameters();
        Assert.False(animator.GetBool("hit"));
    }

    [Fact]
    public void A_parameter_group_waits_for_an_animator_that_is_not_ready_yet()
    {
        var root = new SceneObject("Actor");
        var animator = root.AddComponent<Animator>();
        var group = root.AddComponent<AnimatorParameterGroup>();
        group.animator = animator;
        group.parameters = [new() { ID = Animator.StringToHash("status"), ParameterType = AnimatorControllerParameterType.Int, IntegerValue = 4 }];
        // Without a controller the animator stays uninitialized. These steps must not use up the
        // group's pending values, because the first step after the controller arrives has to apply
        // them.
        HeadlessEngine.Step(3);
        Assert.False(animator.IsInitialized);
        animator.RuntimeAnimatorController = Parameters();
        HeadlessEngine.Step(1);
        Assert.Equal(4, animator.GetInteger("status"));
    }

    [Fact]
    public void A_hide_and_show_keeps_each_layers_state_and_the_values_but_not_the_triggers()
    {
        var animator = Actor(Parameters());
        animator.SceneObject.AddComponent<PreserveAnimatorOnDisable>();
        HeadlessEngine.Step(1);
        animator.SetTrigger("go");
        animator.Play("wave", 1);
        animator.SetFloat("speed", 3);
        animator.SetInteger("status", 2);
        animator.SetBool("mount", true);
        HeadlessEngine.Step(2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("walk"));
        // Set after the last step, so the trigger is still pending when the object is hidden. It
        // must read false after the return, while the float, int and bool keep their values.
        animator.SetTrigger("hit");

        animator.SceneObject.SetActive(false);
        HeadlessEngine.Step(1);
        animator.SceneObject.SetActive(true);
        HeadlessEngine.Step(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("walk"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(1).IsName("wave"));
        Assert.Equal((3f, 2, true, false), (animator.GetFloat("speed"), animator.GetInteger("status"), animator.GetBool("mount"), animator.GetBool("hit")));

        // Without the component the animator starts afresh.
        var plain = Actor(Parameters(), "Plain");
        HeadlessEngine.Step(1);
        // Uses the same value as above, so reading 0 afterwards shows that the component, and not
        // the animator itself, carried the values across.
        plain.SetInteger("status", 2);
        plain.SceneObject.SetActive(false);
        plain.SceneObject.SetActive(true);
        HeadlessEngine.Step(1);
        Assert.Equal(0, plain.GetInteger("status"));
    }
}

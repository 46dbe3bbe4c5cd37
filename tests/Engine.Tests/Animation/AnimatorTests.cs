/*
 * Plays one hand-built controller on a small hierarchy, one engine step at a time, and compares
 * the outcome as text. Do turns the words before the bar of a table line into animator calls or a
 * step, and Describe turns the animator's state back into the words after it. The other tests
 * drive the same animator directly for hashes, clip overrides, disabling, culling, allocations and
 * unknown names. The constructor starts the engine and Dispose stops it, so no test sees another's
 * state.
 */
using System.Globalization;
using Vexa;
using Vexa.Animation;

namespace Engine.Tests.Animation;

/// <summary>
/// The animator stepped through the engine loop, case by case: after each step the table gives the current state and
/// its normalised time, and during a transition the next state and its time ("a 0.2 -> b 0").
/// </summary>
public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// The arm's local x tells which clip is posing it, because the clips hold it at different
    /// values: idle 1, ride 3, idleAlt 7.
    /// </summary>
    readonly SceneObject hero;
    readonly Transform arm;
    readonly Animator animator;
    readonly AnimatorController controller;
    readonly AnimationClip idle;
    readonly AnimationClip idleAlt;

    public AnimatorTests()
    {
        HeadlessEngine.Start();
        hero = MotionScene.Hero(out _, out arm);
        idle = MotionScene.Clip("idle", 1f, AnimationWrapMode.Loop, 1);
        idleAlt = MotionScene.Clip("idleAlt", 2f, AnimationWrapMode.Loop, 7);
        controller = Controller(idle);
        animator = hero.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
    }

    public void Dispose() => HeadlessEngine.Stop();

    /// <summary>
    /// idle (1 s loop), run (0.5 s loop), jump (1 s once), land (0.5 s once), hit (0.4 s once) on the base layer; a
    /// "Ride" layer masked to Body/Arm with one state holding the arm at x = 3.
    /// </summary>
    static AnimatorController Controller(AnimationClip idle)
    {
        // States are reached by index below, in the order they are added: 0 idle, 1 run, 2 jump, 3
        // land, 4 hit. Inserting a state in between would move the transitions to the wrong
        // source.
        var c = new AnimatorController { Name = "hero" };
        c.AddParameter("status", AnimatorControllerParameterType.Int);
        c.AddParameter("jump", AnimatorControllerParameterType.Trigger);
        c.AddParameter("hit", AnimatorControllerParameterType.Trigger);
        // The default of 1 plays run at its own pace, since the parameter multiplies the state's
        // speed.
        c.AddParameter("speed", AnimatorControllerParameterType.Float).DefaultFloat = 1;
        var layer = c.AddLayer("Base");
        layer.AddState("idle", idle);
        // The machine name becomes part of the full path, "Base.Move.run", which the state
        // information test looks up.
        var run = layer.AddState("run", MotionScene.Clip("run", 0.5f, AnimationWrapMode.Loop, 2), machine: "Move");
        run.SpeedParameter = "speed";
        layer.AddState("jump", MotionScene.Clip("jump", 1f, AnimationWrapMode.Once, 4));
        layer.AddState("land", MotionScene.Clip("land", 0.5f, AnimationWrapMode.Once, 5));
        layer.AddState("hit", MotionScene.Clip("hit", 0.4f, AnimationWrapMode.Once, 6));
        // Destination lets run's own transitions break in while idle is still fading to run. That
        // is how a jump trigger in mid-fade gives "run 0.1 -> jump 0".
        var toRun = layer.States[0].AddTransition("run").When(AnimatorConditionMode.Equals, "status", 1);
        toRun.Duration = 0.1f;
        toRun.InterruptionSource = TransitionInterruptionSource.Destination;
        // With no duration the switch is done within the step that takes it, so the table shows
        // "jump 0" and no arrow.
        layer.States[0].AddTransition("jump").When(AnimatorConditionMode.If, "jump").Duration = 0;
        var toIdle = run.AddTransition("idle").When(AnimatorConditionMode.Equals, "status", 0);
        // The duration is now a share of the source clip: 0.2 of run's 0.5 s is 0.1 s, so a single
        // step of 0.1 finishes the fade.
        toIdle.HasFixedDuration = false;
        toIdle.Duration = 0.2f;
        run.AddTransition("jump").When(AnimatorConditionMode.If, "jump").Duration = 0.2f;
        // There is no condition, so the exit time alone starts it. From jump 0.75, a step of 0.3
        // reaches 1.05, which is past 1, and land begins at 0.
        var toLand = layer.States[2].AddTransition("land");
        toLand.HasExitTime = true;
        toLand.ExitTime = 1f;
        toLand.Duration = 0.1f;
        // Land goes 0.2, 0.4, 0.6 in steps of 0.1 s, and the third passes the exit time of 0.5 and
        // cuts straight to idle.
        var back = layer.States[3].AddTransition("idle");
        back.HasExitTime = true;
        back.ExitTime = 0.5f;
        back.Duration = 0;
        // Reachable from any base layer state. Without CanTransitionToSelf = false, a second
        // trigger during hit would restart it at 0 instead of letting it run on to 0.125.
        var hit = layer.AddAnyStateTransition("hit").When(AnimatorConditionMode.If, "hit");
        hit.Duration = 0.05f;
        hit.CanTransitionToSelf = false;
        var recover = layer.States[4].AddTransition("idle");
        recover.HasExitTime = true;
        recover.ExitTime = 1;
        recover.Duration = 0.1f;
        // The layer starts at weight 0 and so leaves the arm at idle's 1. At 0.5 the arm stands
        // halfway between 1 and 3, at 2.
        var ride = c.AddLayer("Ride", 0);
        ride.Mask = ["Body/Arm"];
        ride.AddState("ride", MotionScene.Clip("ride", 1f, AnimationWrapMode.Loop, 3));
        return c;
    }

    /// <summary>
    /// A line reads "actions | states | arm x", with actions parted by semicolons and the arm part
    /// optional. Times are seconds divided by clip length and do not wrap, so 0.1 s of run adds 0.2
    /// and a looping run can stand at 1.3. In a step that starts a conditional transition the
    /// source still advances and the target begins at 0: idle at 0.1 after a step of 0.1 gives
    /// "idle 0.2 -&gt; run 0". The lines of one case build on each other, as the animator is not
    /// reset between them.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        { "condition, fixed and normalised durations", [
            "step 0.1 | idle 0.1",
            "int status 1; step 0.1 | idle 0.2 -> run 0",
            "step 0.05 | idle 0.25 -> run 0.1",
            "step 0.05 | run 0.2",
            "int status 0; step 0.1 | run 0.4 -> idle 0",
            "step 0.1 | idle 0.1"] },
        { "trigger, exit time past the end of a clip that plays once", [
            "step 0.1 | idle 0.1",
            "trigger jump; step 0.1 | jump 0",
            "step 0.25 | jump 0.25",
            "step 0.25; step 0.25 | jump 0.75",
            "step 0.3 | jump 1.05 -> land 0",
            "step 0.1 | land 0.2",
            "step 0.1 | land 0.4",
            "step 0.1 | idle 0"] },
        { "a trigger reset before the step is not taken", [
            "step 0.1 | idle 0.1",
            "trigger jump; reset jump; step 0.1 | idle 0.2"] },
        { "an interrupted transition fades on from where it stood", [
            "step 0.1 | idle 0.1",
            "int status 1; step 0.1 | idle 0.2 -> run 0",
            "trigger jump; step 0.05 | run 0.1 -> jump 0",
            "step 0.1 | run 0.1 -> jump 0.1",
            "step 0.1 | jump 0.2"] },
        { "any state, not into itself, and a trigger kept while not taken", [
            "step 0.1 | idle 0.1",
            "trigger hit; step 0.1 | idle 0.2 -> hit 0",
            "trigger hit; step 0.05 | hit 0.125",
            "step 0.1 | hit 0.375",
            "step 0.3 | hit 1.125 -> idle 0"] },
        { "speed parameter, play and cross-fade requests", [
            "int status 1; float speed 2; play run 0.5; step 0.1 | run 0.9",
            "step 0.1 | run 1.3",
            "fade idle 0.4; step 0.1 | run 1.7 -> idle 0.1",
            "play hit; step 0.1 | hit 0.25"] },
        { "layer weight over a masked path", [
            "step 0.1 | idle 0.1 | arm 1",
            "weight 1 0.5; step 0.1 | idle 0.2 | arm 2",
            "weight 1 1; step 0.1 | idle 0.3 | arm 3",
            "weight 1 0; step 0.1 | idle 0.4 | arm 1"] },
    };

    /// <summary>
    /// Runs the actions of a line in order, then compares the whole description as one string. The
    /// message names the line, since a case fails at its first wrong line.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Steps_give_these_states(string name, string[] steps)
    {
        Assert.NotEmpty(name);
        foreach (var line in steps)
        {
            var parts = line.Split('|', StringSplitOptions.TrimEntries);
            foreach (var action in parts[0].Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                Do(action);
            Assert.True(Describe() == parts[1], $"after \"{line}\" of {name}: {Describe()}");
            // The third part is "arm 2", so the number is the second word. It is compared to 4
            // decimals because blending leaves rounding noise.
            if (parts.Length > 2)
                Assert.Equal(float.Parse(parts[2].Split(' ')[1], CultureInfo.InvariantCulture), arm.LocalPosition.X, 4);
        }
    }

    /// <summary>
    /// Numbers are read in the invariant culture, so the tables work on a machine with a decimal
    /// comma.
    /// </summary>
    void Do(string action)
    {
        var w = action.Split(' ');
        static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
        switch (w[0])
        {
            // One frame of the given length, not several small ones: "step 0.25; step 0.25" is
            // needed where two frames matter.
            case "step": HeadlessEngine.Step(1, F(w[1])); break;
            case "int": animator.SetInteger(w[1], int.Parse(w[2], CultureInfo.InvariantCulture)); break;
            case "float": animator.SetFloat(w[1], F(w[2])); break;
            case "trigger": animator.SetTrigger(w[1]); break;
            case "reset": animator.ResetTrigger(w[1]); break;
            case "weight": animator.SetLayerWeight(int.Parse(w[1], CultureInfo.InvariantCulture), F(w[2])); break;
            // Without a time, negative infinity stands for "none given" and the state starts from
            // its beginning: "play hit; step 0.1" gives 0.1 / 0.4 = 0.25.
            case "play": animator.Play(w[1], 0, w.Length > 2 ? F(w[2]) : float.NegativeInfinity); break;
            // The fade length is in seconds. Unlike a conditional transition, a request made
            // before the step lets the target advance in that step, hence "run 1.7 -> idle 0.1".
            case "fade": animator.CrossFadeInFixedTime(w[1], F(w[2]), 0); break;
            // A mistyped action fails the case instead of being skipped.
            default: throw new ArgumentException(action);
        }
    }

    /// <summary>
    /// State information can be asked whether it matches a name but is not read for one here, so
    /// the candidates are tried in turn. A state added to the controller must be listed too, or
    /// First throws.
    /// </summary>
    static readonly string[] names = ["idle", "run", "jump", "land", "hit", "ride"];

    string Describe()
    {
        string Name(AnimatorStateInfo i) => names.First(i.IsName);
        // Three decimals hide float noise from summed steps while keeping values such as 0.125
        // exact.
        static string N(float f) => MathF.Round(f, 3).ToString(CultureInfo.InvariantCulture);
        var current = animator.GetCurrentAnimatorStateInfo(0);
        string text = $"{Name(current)} {N(current.NormalizedTime)}";
        // The arrow part appears only during a transition, so a line without an arrow also asserts
        // that the fade is over.
        if (animator.IsInTransition(0))
        {
            var next = animator.GetNextAnimatorStateInfo(0);
            text += $" -> {Name(next)} {N(next.NormalizedTime)}";
        }
        return text;
    }

    /// <summary>
    /// A state answers to both its short name and its full path of layer, machine and state. The
    /// two have separate hashes.
    /// </summary>
    [Fact]
    public void State_information_carries_hashes_length_loop_flag_and_full_path()
    {
        HeadlessEngine.Step(1, 0.1f);
        animator.Play("Base.Move.run");
        HeadlessEngine.Step(1, 0.1f);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(Animator.StringToHash("Base.Move.run"), info.FullPathHash);
        Assert.Equal(Animator.StringToHash("run"), info.ShortNameHash);
        Assert.Equal((0.5f, true), (info.Length, info.Loop));
        Assert.True(info.IsName("run") && info.IsName("Base.Move.run") && !info.IsName("idle"));
        var clips = animator.GetCurrentAnimatorClipInfo(0);
        Assert.Equal("run", Assert.Single(clips).Clip.Name);
        Assert.Equal(2, animator.LayerCount);
        // The masked layer plays its state even though its weight is still 0.
        Assert.Equal("ride", names.First(animator.GetCurrentAnimatorStateInfo(1).IsName));
    }

    /// <summary>
    /// The override is keyed by the original clip, and the state keeps its name while length and
    /// pose come from the replacement.
    /// </summary>
    [Fact]
    public void An_override_slot_swaps_the_clip_a_state_plays_at_the_next_step()
    {
        var overrides = new AnimatorOverrideController(controller) { Name = "hero override" };
        animator.RuntimeAnimatorController = overrides;
        HeadlessEngine.Step(1, 0.5f);
        Assert.Equal(1f, arm.LocalPosition.X);
        // A slot that has not been set gives back the original clip, not null.
        Assert.Same(idle, overrides[idle]);
        overrides[idle] = idleAlt;
        HeadlessEngine.Step(1, 0.1f);
        Assert.Equal(7f, arm.LocalPosition.X);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("idle"));
        Assert.Equal(2f, info.Length);
        Assert.Same(idleAlt, Assert.Single(animator.GetCurrentAnimatorClipInfo(0)).Clip);
        Assert.Contains(idleAlt, overrides.AnimationClips);
        // Null empties the slot, and the next step is back on idle, with the arm at 1.
        overrides[idle] = null;
        HeadlessEngine.Step(1, 0.1f);
        Assert.Equal(1f, arm.LocalPosition.X);
    }

    /// <summary>
    /// Three steps are enough to reach run: the first starts the 0.1 s fade and the second ends it.
    /// After enabling, status is 0 again, so the next step stays in idle instead of heading for
    /// run.
    /// </summary>
    [Fact]
    public void Disabling_and_enabling_restarts_from_the_default_state_with_default_parameters()
    {
        animator.SetInteger("status", 1);
        HeadlessEngine.Step(3, 0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("run"));
        animator.Enabled = false;
        HeadlessEngine.Step(1, 0.1f);
        animator.Enabled = true;
        Assert.Equal(0, animator.GetInteger("status"));
        HeadlessEngine.Step(1, 0.1f);
        Assert.Equal("idle 0.1", Describe());
    }

    /// <summary>
    /// The renderer is never drawn in the headless engine, so the animator counts as unseen.
    /// </summary>
    [Fact]
    public void Culling_holds_the_pose_or_everything_while_no_renderer_below_is_seen()
    {
        hero.AddComponent<Vexa.Rendering.MeshRenderer>();
        animator.CullingMode = AnimatorCullingMode.CullCompletely;
        HeadlessEngine.Step(1, 0.1f);
        // CullCompletely holds time as well as pose, so idle must not have advanced.
        Assert.False(animator.GetCurrentAnimatorStateInfo(0).IsName("idle") && animator.GetCurrentAnimatorStateInfo(0).NormalizedTime > 0);
        animator.CullingMode = AnimatorCullingMode.CullUpdateTransforms;
        HeadlessEngine.Step(1, 0.1f);
        // Two steps have run but only the second counted, which gives 0.1 and not 0.2. The arm is
        // still at 0 because idle would have moved it to 1.
        Assert.Equal("idle 0.1", Describe());
        Assert.Equal(0f, arm.LocalPosition.X);
    }

    /// <summary>
    /// The first loop warms up whatever is compiled or created on first use. The second repeats the
    /// same inputs and is the one measured, so the two loops must stay alike.
    /// </summary>
    [Fact]
    public void Steps_through_transitions_triggers_and_layers_allocate_nothing()
    {
        animator.SetLayerWeight(1, 0.5f);
        for (int i = 0; i < 40; i++)
        {
            // Status flips every five steps: 0 for i = 0 to 4, 1 for 5 to 9, and so on. With a hit
            // trigger every seventh step, the fades start at varying moments.
            animator.SetInteger("status", i / 5 % 2);
            if (i % 7 == 0)
                animator.SetTrigger("hit");
            HeadlessEngine.Step(1, 0.05f);
        }
        // The counter covers this thread only, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 40; i++)
        {
            animator.SetInteger("status", i / 5 % 2);
            if (i % 7 == 0)
                animator.SetTrigger("hit");
            HeadlessEngine.Step(1, 0.05f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// A value of the wrong type counts as an unknown parameter: setting the integer "status" as a
    /// float is warned about and leaves it at 0.
    /// </summary>
    [Fact]
    public void Unknown_names_are_warned_once_and_change_nothing()
    {
        using var log = new LogProbe();
        animator.SetInteger("nope", 3);
        animator.SetInteger("nope", 4);
        animator.SetFloat("status", 2);
        animator.Play("nowhere");
        Assert.Equal(0, animator.GetInteger("status"));
        // Three calls give two warnings: one for "nope", although it was set twice, and one for
        // "status".
        Assert.Equal(2, log.Lines.Count(l => l.StartsWith("[Animator] Hero: no ", StringComparison.Ordinal) && l.Contains("parameter")));
        Assert.Contains(log.Lines, l => l.Contains("no state with hash"));
    }
}

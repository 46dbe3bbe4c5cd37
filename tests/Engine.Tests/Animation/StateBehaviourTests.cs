/*
 * Attaches recording behaviours to the states of a two-state controller and checks when the
 * animator calls them. Probe is registered by name, and the controller refers to it by that name
 * with its fields as JSON, so the animator creates the instances itself. They report to the shared
 * list heard, which the tests compare with the expected order. Other tests cover separate
 * instances per animator, the payload round trip and a behaviour that throws.
 */
using Vexa;
using Vexa.Animation;

namespace Engine.Tests.Animation;

public sealed class StateBehaviourTests : IDisposable
{
    /// <summary>
    /// Static because the tests do not create the probes and so cannot hand them a list. The
    /// constructor clears it before each test.
    /// </summary>
    static readonly List<string> heard = new();

    sealed class Probe : StateMachineBehaviour
    {
        /// <summary>
        /// Filled from the "label" entry of the JSON given to AddBehaviour, so the field and the
        /// entry must keep the same name.
        /// </summary>
        public string label = "";
        public int entered;

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            entered++;
            heard.Add($"{label} enter {stateInfo.NormalizedTime:0.##}");
        }

        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => heard.Add($"{label} update {stateInfo.NormalizedTime:0.##}");

        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => heard.Add($"{label} exit");

        /// <summary>
        /// Called in addition to the shorter overload and after it. The next clip exists only
        /// during a transition, so entering the default state adds no line here.
        /// </summary>
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex, AnimatorControllerPlayable controller)
        {
            var clips = new List<AnimatorClipInfo>();
            controller.GetNextAnimatorClipInfo(layerIndex, clips);
            if (clips.Count > 0)
                heard.Add($"{label} enter with next clip {clips[0].Clip.Name}");
        }
    }

    public StateBehaviourTests()
    {
        heard.Clear();
        HeadlessEngine.Start();
        // Must use the same name as the AddBehaviour calls in Controller, which is how a state
        // finds its class.
        StateMachineBehaviours.Register<Probe>("Probe");
    }

    public void Dispose() => HeadlessEngine.Stop();

    static AnimatorController Controller()
    {
        var c = new AnimatorController { Name = "probe" };
        c.AddParameter("go", AnimatorControllerParameterType.Trigger);
        var layer = c.AddLayer("Base");
        var a = layer.AddState("a", MotionScene.Clip("a", 1, AnimationWrapMode.Loop, 1));
        var b = layer.AddState("b", MotionScene.Clip("b", 1, AnimationWrapMode.Loop, 2));
        a.AddBehaviour("Probe", """{"label": "A"}""");
        b.AddBehaviour("Probe", """{"label": "B"}""");
        var t = a.AddTransition("b").When(AnimatorConditionMode.If, "go");
        // Two steps of 0.1 s, so one step falls inside the fade and the next one ends it.
        t.Duration = 0.2f;
        return c;
    }

    /// <summary>
    /// A state's first step brings enter without an update. When the trigger is taken in the third
    /// step, B enters at 0 before A's update. In the fifth the fade is over, and A's exit comes
    /// before B's update.
    /// </summary>
    [Fact]
    public void Behaviours_hear_enter_then_each_later_step_then_exit_in_step_order()
    {
        var hero = MotionScene.Hero(out _, out _);
        var animator = hero.AddComponent<Animator>();
        animator.RuntimeAnimatorController = Controller();
        HeadlessEngine.Step(1, 0.1f);
        HeadlessEngine.Step(1, 0.1f);
        animator.SetTrigger("go");
        HeadlessEngine.Step(3, 0.1f);
        Assert.Equal([
            "A enter 0.1",
            "A update 0.2",
            "B enter 0", "B enter with next clip b", "A update 0.3",
            "A update 0.4", "B update 0.1",
            "A exit", "B update 0.2",
        ], heard);
    }

    /// <summary>
    /// Both animators share one controller, yet a probe's counter must belong to one animator. Only
    /// the default state has been entered after one step, so the first probe has counted 1.
    /// </summary>
    [Fact]
    public void Each_animator_gets_its_own_behaviour_instances_from_the_authored_fields()
    {
        var controller = Controller();
        var one = MotionScene.Hero(out _, out _).AddComponent<Animator>();
        var two = MotionScene.Hero(out _, out _).AddComponent<Animator>();
        one.RuntimeAnimatorController = controller;
        two.RuntimeAnimatorController = controller;
        HeadlessEngine.Step(1, 0.1f);
        var probes = one.GetBehaviours<Probe>();
        Assert.Equal(["A", "B"], probes.Select(p => p.label));
        Assert.Equal(1, probes[0].entered);
        Assert.DoesNotContain(probes[0], two.GetBehaviours<Probe>());
    }

    [Fact]
    public void A_controller_round_trips_through_its_payload_with_behaviours_and_transitions()
    {
        var source = Controller();
        var copy = AnimatorController.Decode(source.Encode());
        Assert.Equal(["a", "b"], copy.Layers[0].States.Select(s => s.Name));
        var t = Assert.Single(copy.Layers[0].States[0].Transitions);
        Assert.Equal(("b", 0.2f, AnimatorConditionMode.If), (t.DestinationState, t.Duration, t.Conditions[0].Mode));
        Assert.Equal(1, copy.Layers[0].States[1].BehaviourCount);
        // The motion survives as a reference holding the clip's name.
        Assert.Equal("a", copy.Layers[0].States[0].MotionRef.Asset);
        // Two bytes short must be refused, not read as a smaller controller.
        Assert.Throws<Vexa.Assets.BundleFormatException>(() => AnimatorController.Decode(source.Encode()[..^2]));
    }

    /// <summary>
    /// Thrower is added after the Probe of the same state, through a factory instead of a
    /// registered name. The step returning normally shows that the exception was caught, and the
    /// log must name the class and the callback.
    /// </summary>
    [Fact]
    public void A_failing_behaviour_is_logged_and_the_step_goes_on()
    {
        var c = Controller();
        c.Layers[0].States[0].AddBehaviour(() => new Thrower());
        var animator = MotionScene.Hero(out _, out _).AddComponent<Animator>();
        animator.RuntimeAnimatorController = c;
        using var log = new LogProbe();
        HeadlessEngine.Step(1, 0.1f);
        Assert.Contains("A enter 0.1", heard);
        Assert.Contains(log.Lines, l => l.Contains("Thrower.Enter failed"));
    }

    sealed class Thrower : StateMachineBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => throw new InvalidOperationException("no");
    }
}

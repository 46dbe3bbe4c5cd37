/*
 * Checks that ActorTimelineEvent moves the named timeline events of one actor's animator and
 * leaves another actor on the same controller alone. Controller builds two states whose behaviours
 * carry events written as JSON by Events, and Times reads the resulting points back in behaviour
 * order: three for attack, then one for cast. The times are written either by calling
 * RefreshEventTimeline or by enabling the component.
 */
using Corvane;
using Vexa;
using Vexa.Animation;

namespace Game.Tests.World;

/// <summary>One actor's own firing points for named timeline events, over the real animator's behaviours.</summary>
public sealed class ActorTimelineEventTests : IDisposable
{
    public ActorTimelineEventTests()
    {
        HeadlessEngine.Start();
        ActorComponentSerializers.Register();
    }

    public void Dispose() => HeadlessEngine.Stop();

    /// <summary>
    /// The invariant culture keeps the decimal point; under a comma culture 0.25 would become 0,25
    /// and break the JSON. Names are inserted unescaped.
    /// </summary>
    static string Events(params (float At, string Name)[] events)
        => "{\"timelineEvents\": [" + string.Join(", ", events.Select(e =>
            $"{{\"normalizedTime\": {e.At.ToString(System.Globalization.CultureInfo.InvariantCulture)}, \"action\": {{\"eventName\": \"{e.Name}\", \"eventParam\": \"\"}}}}")) + "]}";

    static AnimatorController Controller()
    {
        var c = new AnimatorController { Name = "skills" };
        var layer = c.AddLayer("Base");
        layer.AddState("attack", AnimatorEventTests.Clip("attack", 1, AnimationWrapMode.Loop))
            .AddBehaviour(nameof(AnimatorTimelineBehaviour), Events((0.25f, "hit"), (0.5f, "step"), (0.75f, "hit")));
        layer.AddState("cast", AnimatorEventTests.Clip("cast", 1, AnimationWrapMode.Loop))
            .AddBehaviour(nameof(AnimatorTimelineBehaviour), Events((0.125f, "hit")));
        return c;
    }

    static float[] Times(Animator a) =>
        a.GetBehaviours<AnimatorTimelineBehaviour>().SelectMany(b => b.TimelineEvents!).Select(e => e.NormalizedTime).ToArray();

    [Fact]
    public void Listed_names_move_every_event_of_that_name_in_every_behaviour_of_this_actor_only()
    {
        var controller = Controller();
        var animator = AnimatorEventTests.Actor(controller, "Hero");
        var other = AnimatorEventTests.Actor(controller, "Other");
        var events = animator.SceneObject.AddComponent<ActorTimelineEvent>();
        // The three hit events go to 0.625 and step keeps 0.5; the list is not re-sorted, and a
        // name that matches nothing is skipped.
        events.eventTimes = [new() { EventName = "hit", NormalizedTime = 0.625f }, new() { EventName = "missing", NormalizedTime = 0.1f }];
        events.RefreshEventTimeline();
        Assert.Equal([0.625f, 0.5f, 0.625f, 0.625f], Times(animator));
        Assert.Equal([0.25f, 0.5f, 0.75f, 0.125f], Times(other));

        // The moved point is where the events now fire: both hits of the attack at once.
        var fired = new List<float>();
        animator.SceneObject.AddComponent<AnimatorEventDispatcher>().ListenEvent("hit", (_, info) => fired.Add(info.NormalizedTime));
        // Six steps make 0.75 s, past 0.625 once and short of the loop; cast is never entered, so
        // its hit does not fire.
        HeadlessEngine.Step(6, 0.125f);
        Assert.Equal([0.625f, 0.625f], fired);
    }

    [Fact]
    public void Enabling_writes_the_times_and_without_a_controller_nothing_happens()
    {
        var animator = AnimatorEventTests.Actor(Controller(), "Hero");
        var o = animator.SceneObject;
        // Inactive while being set up, so that eventTimes is filled before activation applies it;
        // no explicit refresh follows.
        o.SetActive(false);
        var events = o.AddComponent<ActorTimelineEvent>();
        events.eventTimes = [new() { EventName = "step", NormalizedTime = 0.875f }];
        o.SetActive(true);
        Assert.Equal([0.25f, 0.875f, 0.75f, 0.125f], Times(animator));

        var bare = new SceneObject("Bare");
        // This animator has no controller, hence no behaviours to write to, and the refresh must
        // pass quietly.
        bare.AddComponent<Animator>();
        var none = bare.AddComponent<ActorTimelineEvent>();
        none.eventTimes = [new() { EventName = "hit", NormalizedTime = 0.5f }];
        none.RefreshEventTimeline();
        Assert.Empty(bare.GetComponent<Animator>()!.GetBehaviours<AnimatorTimelineBehaviour>());
    }
}

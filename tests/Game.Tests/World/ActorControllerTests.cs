/*
 * Exercises ActorController on actors built in code, with frames stepped by hand so that each
 * delay can be checked to the frame. The Actor helper assembles a root with triggers, a controller
 * and a child collider, and the tests then call the controller and observe layers, trigger flags
 * or the damage fractions passed to a callback. PlayHurt looks up a row by action and PlayHit
 * plays a given row as a coroutine. The time scale and the random generator are shared static
 * state, so the constructor seeds the generator and Dispose resets the scale.
 */
using System.Numerics;
using Corvane;
using Game.Tests.Core;
using Vexa;
using Vexa.Physics;

namespace Game.Tests.World;

/// <summary>The actor's combat hub: the main-role layer, the switches and target it hands on, and partial hits.</summary>
public sealed class ActorControllerTests : IDisposable
{
    readonly WalkFixture world = new(build: false);

    public ActorControllerTests()
    {
        ActorComponentSerializers.Register();
        // A fixed seed makes the hit weights the same on every run, so a failure in the weight
        // test can be repeated.
        RandomNumbers.InitState(17);
    }

    public void Dispose()
    {
        // The hit stop test lowers the scale, and a failed assertion there would skip its own
        // reset, so it is restored here for the tests that follow.
        Time.TimeScale = 1;
        world.Dispose();
    }

    static HurtData Hurt(string action, int count, float interval) => new() { Action = action, HitCount = count, HitInterval = interval };

    /// <summary>An actor with triggers (a halt on "hit") and a controller with the given hurt rows and an area collider.</summary>
    static ActorController Actor(params HurtData[] hurts)
    {
        var root = new SceneObject("Actor");
        root.SetActive(false);
        var area = new SceneObject("Area") { Layer = WalkFixture.MainRole };
        area.Transform.SetParent(root.Transform, false);
        var collider = area.AddComponent<SphereCollider>();
        var triggers = root.AddComponent<ActorTriggers>();
        triggers.halts = [new ActorTriggerHalt { eventName = "hit", haltTime = 1, slowDown = 0.1f }];
        triggers.cameraShakes = [new ActorTriggerCameraShake { eventName = "shake" }];
        triggers.effects = [new ActorTriggerEffect { eventName = "fx" }];
        triggers.cameraFOVs = [new ActorTriggerCameraFOV { eventName = "fov" }];
        triggers.footsteps = [new ActorTriggerFootstep { eventName = "step" }];
        var controller = root.AddComponent<ActorController>();
        controller.hurts = hurts;
        controller.areaCollider = collider;
        root.SetActive(true);
        return controller;
    }

    [Fact]
    public void The_main_role_flag_moves_the_area_collider_between_the_main_role_layer_and_layer_0()
    {
        var actor = Actor();
        var area = actor.areaCollider!.SceneObject;
        Assert.True(actor.IsMainRole);
        actor.IsMainRole = false;
        Assert.Equal(0, area.Layer);

        // Setting the value it has changes nothing, not even a layer set elsewhere.
        area.Layer = WalkFixture.Role;
        // Role is neither layer 0 nor the main-role layer, so a repeated assignment that still
        // wrote the layer would show up here.
        actor.IsMainRole = false;
        Assert.Equal(WalkFixture.Role, area.Layer);
        actor.IsMainRole = true;
        Assert.Equal(WalkFixture.MainRole, area.Layer);

        // Without an area collider only the flag changes.
        actor.areaCollider = null;
        actor.IsMainRole = false;
        Assert.False(actor.IsMainRole);
    }

    [Fact]
    public void The_target_and_the_kind_switches_reach_the_actors_triggers()
    {
        var actor = Actor();
        var triggers = actor.GetComponent<ActorTriggers>()!;
        var enemy = new SceneObject("Enemy").Transform;
        actor.Target = enemy;
        Assert.Same(enemy, triggers.Target);
        Assert.Same(enemy, actor.Target);

        // All six switches are turned off, yet the expected tuple ends in true:
        // EnableSceneFade(false) on the controller leaves the triggers' own scene fade flag as it
        // was.
        actor.EnableEffect(false);
        actor.EnableHalt(false);
        actor.EnableCameraShake(false);
        actor.EnableCameraFOV(false);
        actor.EnableFootsteps(false);
        actor.EnableSceneFade(false);
        Assert.Equal((false, false, false, false, false, true),
            (triggers.EnableEffect, triggers.EnableHalt, triggers.EnableCameraShake, triggers.EnableCameraFOV, triggers.EnableFootsteps, triggers.EnableSceneFade));
        // The switches also reach the rows, so each halt and camera shake reports itself disabled
        // and not only the component as a whole.
        Assert.False(triggers.Halts[0].IsEnabled);
        Assert.False(triggers.CameraShakes[0].IsEnabled);
        actor.StopEffects();

        // An actor without triggers takes the calls and does nothing.
        var bare = new SceneObject("Bare").AddComponent<ActorController>();
        bare.EnableHalt(false);
        bare.StopEffects();
        bare.Target = enemy;
        // The controller keeps the target itself, so it can be read back even where there are no
        // triggers to receive it.
        Assert.Same(enemy, bare.Target);
    }

    /// <summary>
    /// PlayHurt calls back with 1 before it returns when no row matches or the matching row has a
    /// hit count of 0. "Kick" finds no row beside "kick", and the ten frames afterwards prove that
    /// no split sequence was started for it.
    /// </summary>
    [Fact]
    public void A_skill_without_partial_hits_is_delivered_whole_at_once()
    {
        var actor = Actor(Hurt("slash", 0, 0.1f), Hurt("kick", 3, 0.1f));
        var got = new List<float>();
        actor.PlayHurt("unknown", got.Add);
        Assert.Equal([1f], got);
        actor.PlayHurt("slash", got.Add);
        Assert.Equal([1f, 1f], got);
        // The action is matched exactly.
        actor.PlayHurt("Kick", got.Add);
        Assert.Equal([1f, 1f, 1f], got);
        HeadlessEngine.Step(10, 0.1f);
        Assert.Equal(3, got.Count);
        Assert.Throws<ArgumentNullException>(() => actor.PlayHurt("kick", null!));
    }

    /// <summary>
    /// The first part comes inside the call, the second after 0.25 s and the third after 0.5 s. The
    /// limits match three weights between 10 and 98, each divided by their sum: the smallest share
    /// is 10 / 206, about 0.049, and the largest 98 / 118, about 0.831. The 1e-6 margin absorbs
    /// float rounding.
    /// </summary>
    [Fact]
    public void Partial_hits_have_random_weights_that_add_up_to_one_spaced_by_game_seconds()
    {
        var actor = Actor(Hurt("combo", 3, 0.25f), Hurt("combo", 1, 0.25f));
        // The generator is not reseeded between rounds, so twenty different sets of weights are
        // tried. Each round steps eight frames, 1 s in all, which lets its sequence end before the
        // next begins.
        for (int round = 0; round < 20; round++)
        {
            var got = new List<float>();
            actor.PlayHurt("combo", got.Add);
            Assert.Single(got);
            HeadlessEngine.Step(1, 0.125f);
            Assert.Single(got);
            HeadlessEngine.Step(1, 0.125f);
            Assert.Equal(2, got.Count);
            HeadlessEngine.Step(2, 0.125f);
            Assert.Equal(3, got.Count);
            HeadlessEngine.Step(4, 0.125f);
            // The first row of the action is used: three hits, not one.
            Assert.Equal(3, got.Count);
            Assert.Equal(1f, got.Sum(), 5);
            Assert.All(got, g => Assert.InRange(g, 10f / (10 + 98 + 98) - 1e-6f, 98f / (98 + 10 + 10) + 1e-6f));
        }
    }

    [Fact]
    public void A_hit_stop_stretches_the_partial_hits_and_one_hit_is_the_whole()
    {
        var actor = Actor(Hurt("combo", 2, 0.25f), Hurt("jab", 1, 0.25f));
        var got = new List<float>();
        // At half speed the 0.25 s interval takes 0.5 s of frame time. Three frames give 0.1875
        // game seconds, which is too few, and the fourth gives exactly 0.25.
        Time.TimeScale = 0.5f;
        actor.PlayHurt("combo", got.Add);
        HeadlessEngine.Step(3, 0.125f);
        Assert.Single(got);
        HeadlessEngine.Step(1, 0.125f);
        Assert.Equal(2, got.Count);
        Time.TimeScale = 1;

        got.Clear();
        // PlayHit takes the row directly, without a lookup, and is advanced by hand here instead
        // of by the scheduler. The first MoveNext delivers the whole and yields a wait even for a
        // single hit, and the second ends the routine.
        var routine = actor.PlayHit(Hurt("jab", 1, 0.25f), got.Add);
        Assert.True(routine.MoveNext());
        Assert.Equal([1f], got);
        Assert.IsType<WaitSeconds>(routine.Current);
        Assert.False(routine.MoveNext());
    }

    /// <summary>
    /// Of four hits, one lands at once and one after 0.1 s. Destroying the actor must drop the
    /// other two without calling back and without logging an error, so the capture is opened before
    /// the actor exists.
    /// </summary>
    [Fact]
    public void Destroying_the_actor_during_a_sequence_ends_it_quietly()
    {
        using var log = new LogCapture();
        var actor = Actor(Hurt("combo", 4, 0.1f));
        var got = new List<float>();
        actor.PlayHurt("combo", got.Add);
        HeadlessEngine.Step(1, 0.1f);
        Assert.Equal(2, got.Count);
        VexaObject.Destroy(actor.SceneObject);
        HeadlessEngine.Step(10, 0.1f);
        Assert.Equal(2, got.Count);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Three frames are 0.375 s and the fourth reaches 0.5 s. The routine is handed to the
    /// Scheduler and not started through the actor, so the second half checks that it makes no hit
    /// once its actor is destroyed, even after 0.75 s.
    /// </summary>
    [Fact]
    public void A_projectile_without_an_effect_hits_after_half_a_second_unless_the_actor_went()
    {
        var actor = Actor();
        int hits = 0;
        Scheduler.RunCoroutine(actor.PlayProjectileWithoutEffect(() => hits++));
        HeadlessEngine.Step(3, 0.125f);
        Assert.Equal(0, hits);
        HeadlessEngine.Step(1, 0.125f);
        Assert.Equal(1, hits);

        Scheduler.RunCoroutine(actor.PlayProjectileWithoutEffect(() => hits++));
        VexaObject.Destroy(actor.SceneObject);
        HeadlessEngine.Step(6, 0.125f);
        Assert.Equal(1, hits);
    }

    [Fact]
    public void Ignored_presentation_calls_make_no_callback()
    {
        // The "slash" row exists and has two hits, so the silence of PlayHurtShow cannot be put
        // down to an unknown action.
        var actor = Actor(Hurt("slash", 2, 0.1f));
        int calls = 0;
        actor.Blink();
        actor.PlayBeHurt();
        actor.PlayProjectile("slash", actor.Transform, actor.Transform, () => calls++);
        actor.PlayHurtShow("slash", actor.Transform, actor.Transform, _ => calls++);
        HeadlessEngine.Step(5, 0.1f);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Hurt_and_projectile_tables_are_read_from_content_and_copied_with_the_actor()
    {
        var actor = Actor(new HurtData
        {
            Action = "slash", HitCount = 2, HitInterval = 0.2f, HurtEffect = new AssetID("effects/hurt", "blood"),
            HurtRotation = ActorController.HurtRotationEnum.HitDirection, HitPosition = ActorController.HurtPositionEnum.HurtPoint,
        });
        var hand = new SceneObject("Hand_R");
        hand.Transform.SetParent(actor.Transform, false);
        hand.Transform.LocalPosition = new Vector3(0.3f, 1.2f, 0);
        actor.projectiles =
        [
            new ProjectileData { Action = "shoot", HurtPosition = ActorController.HurtPositionEnum.HurtPoint, Projectile = new AssetID("effects/projectile", "arrow"), FromPosition = hand.Transform },
        ];
        actor.beHurtEffecct = new AssetID("effects/hurt", "spark");
        actor.beHurtPosition = hand.Transform;
        actor.beHurtAttach = true;

        // Capture and Instantiate rebuild the whole tree, so references inside it must point into
        // the copy. Hand_R is referenced from both the projectile row and beHurtPosition, and the
        // two must still meet in one transform, parented to the copied actor. Asset ids are
        // compared by value.
        var copy = ObjectTrees.Instantiate(ObjectTrees.Capture([actor.SceneObject]), null, null)[0].GetComponent<ActorController>()!;
        var row = Assert.Single(copy.Hurts);
        Assert.Equal(("slash", 2, 0.2f, new AssetID("effects/hurt", "blood")), (row.Action, row.HitCount, row.HitInterval, row.HurtEffect));
        Assert.Equal((ActorController.HurtRotationEnum.HitDirection, ActorController.HurtPositionEnum.HurtPoint), (row.HurtRotation, row.HitPosition));
        var shot = Assert.Single(copy.Projectiles);
        Assert.Equal(("shoot", new AssetID("effects/projectile", "arrow"), ActorController.HurtPositionEnum.HurtPoint), (shot.Action, shot.Projectile, shot.HurtPosition));
        Assert.Equal("Hand_R", shot.FromPosition!.Name);
        Assert.Same(copy.Transform, shot.FromPosition.Parent);
        Assert.Same(shot.FromPosition, copy.beHurtPosition);
        Assert.Equal((new AssetID("effects/hurt", "spark"), true), (copy.beHurtEffecct, copy.beHurtAttach));
        Assert.Equal("Area", copy.areaCollider!.Name);
        Assert.Same(copy.Transform, copy.areaCollider.Transform.Parent);
    }
}

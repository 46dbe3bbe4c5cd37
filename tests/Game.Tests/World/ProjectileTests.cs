/*
 * Steps ProjectileSingle and ProjectileMulitiply through fixed frames and checks positions,
 * directions, effects and the order of callbacks. Launch plays a projectile with callbacks that
 * append to the calls list, so comparing the list shows both which callbacks came and in what
 * order. At the usual speed of 8 a frame of 0.125 s moves a projectile exactly 1 unit, and most
 * expected positions follow from that. Group tests assemble their paths with Path and Group and
 * follow the cloned effects by name. The final tests build projectiles from authored data, which
 * needs the serializers registered in the constructor.
 */
using System.Numerics;
using Corvane;
using Game.Tests.Core;
using Vexa;
using Vexa.Assets;
using Vexa.Particles;

namespace Game.Tests.World;

/// <summary>Homing projectiles and projectile groups stepped at 0.125 s frames: arrival, callbacks, curves and offsets.</summary>
public sealed class ProjectileTests : EngineTest
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the list starts empty every
    /// time.
    /// </summary>
    readonly List<string> calls = new();

    // Copies of effect templates carry the components that have serializers.
    public ProjectileTests() => EffectSerializers.Register();

    static Transform Target(Vector3 at)
    {
        var t = new SceneObject("target").Transform;
        t.Position = at;
        return t;
    }

    static ProjectileSingle Single(float speed = 8, float acceleration = 0)
    {
        var p = new SceneObject("arrow").AddComponent<ProjectileSingle>();
        p.speed = speed;
        p.acceleration = acceleration;
        return p;
    }

    /// <summary>
    /// The tag is appended to both entries: a launch tagged "2" logs hit2 and complete2, so it can
    /// be told from an earlier one in the same list.
    /// </summary>
    void Launch(Projectile p, Transform? target, string tag = "") =>
        p.Play(Vector3.One, target, 3, () => calls.Add("hit" + tag), () => calls.Add("complete" + tag));

    /// <summary>
    /// The tolerance absorbs rounding while in flight. Landings are checked with Assert.Equal
    /// instead, because arrival puts the projectile exactly on its target.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, was {actual}");

    [Fact]
    public void A_single_flies_the_straight_line_and_lands_exactly_on_the_target_with_hit_before_complete()
    {
        var p = Single();
        // The distance is no multiple of the step. After ten frames 0.5 is left, less than one
        // step, so the eleventh frame must stop at 10.5 and not run on to 11.
        Launch(p, Target(new Vector3(10.5f, 0, 0)));
        for (int i = 1; i <= 10; i++)
        {
            Step(1);
            Near(new Vector3(i, 0, 0), p.Transform.Position);
        }
        Assert.Empty(calls);
        Near(Vector3.UnitX, p.Transform.Forward);
        Step(1);
        Assert.Equal(new Vector3(10.5f, 0, 0), p.Transform.Position);
        Assert.Equal(["hit", "complete"], calls);
        Assert.False(p.IsFlying);
        // Further frames after the landing must not report anything again.
        Step(5);
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void The_speed_grows_with_the_acceleration()
    {
        var p = Single(speed: 5, acceleration: 10);
        Launch(p, Target(new Vector3(100, 0, 0)));
        // The speed is raised before the move in each frame, so the distance is (6.25 + 7.5 + 8.75
        // + 10) * 0.125 = 4.0625. Moving first would give (5 + 6.25 + 7.5 + 8.75) * 0.125 =
        // 3.4375.
        Step(4);
        // Speeds 6.25, 7.5, 8.75, 10 over four frames of 0.125 s.
        Assert.Equal(4.0625f, p.Transform.Position.X, 4);
        Assert.Equal(10f, p.CurrentSpeed, 4);
    }

    [Fact]
    public void Curves_shift_the_path_sideways_and_up_by_the_progress_before_each_step()
    {
        var p = Single();
        // moveXCurve keeps its default. The sideways shift comes out as a full unit, so that
        // default gives 1 at progress 0.4, while the lift is 2 * 0.4 = 0.8.
        p.moveXMultiplier = 1;
        p.moveYMultiplier = 2;
        p.moveYCurve = Curve.Linear(0, 0, 1, 1);
        Launch(p, Target(new Vector3(0, 0, 10)));
        Step(5);
        // Before the fifth step 6 m remained of 10: progress 0.4. Sideways of +z is -x.
        Near(new Vector3(-1, 0.8f, 5), p.Transform.Position);
        // The direction is taken from the shifted position to the target: (0, 0, 10) - (-1, 0.8,
        // 5) = (1, -0.8, 5).
        Near(Vector3.Normalize(new Vector3(1, -0.8f, 5)), p.Transform.Forward);
        // Nine frames leave 1 unit on the straight line. The tenth covers it and lands on the
        // target itself, with no curve shift left over.
        Step(4);
        Assert.Empty(calls);
        Step(1);
        Assert.Equal(new Vector3(0, 0, 10), p.Transform.Position);
        Assert.Equal(["hit", "complete"], calls);
    }

    [Fact]
    public void A_moving_target_is_followed_and_a_removed_one_is_flown_to_where_it_was_last()
    {
        var p = Single();
        var target = Target(new Vector3(0, 0, 20));
        Launch(p, target);
        Step(2);
        target.Position = new Vector3(2, 0, 20);
        Step(1);
        // The direction is worked out anew from the current position in each frame, so the third
        // step heads from (0, 0, 2) to the moved target.
        var d = Vector3.Normalize(new Vector3(2, 0, 20) - new Vector3(0, 0, 2));
        Near(new Vector3(0, 0, 2) + d, p.Transform.Position);
        // No frame runs between this move and the removal, so the projectile does not see (4, 0,
        // 8). The last position it saw is (2, 0, 20), and it lands there.
        target.Position = new Vector3(4, 0, 8);
        VexaObject.DestroyImmediate(target.SceneObject);
        Step(40);
        Assert.Equal(new Vector3(2, 0, 20), p.Transform.Position);
        Assert.Equal(["hit", "complete"], calls);
    }

    [Fact]
    public void A_flight_whose_start_and_target_coincide_lands_at_once_without_feeding_the_curves_a_division_by_zero()
    {
        var p = Single();
        p.Transform.Position = new Vector3(1, 2, 3);
        // Nonzero multipliers let the curves reach the position, so a progress computed as 0 / 0
        // would show up as NaN in the landing point.
        p.moveXMultiplier = 1;
        p.moveYMultiplier = 1;
        Launch(p, Target(new Vector3(1, 2, 3)));
        Step(1);
        Assert.Equal(new Vector3(1, 2, 3), p.Transform.Position);
        Assert.Equal(["hit", "complete"], calls);

        // Played at nothing, a fresh projectile lands where it stands; a replay aims where its target was last.
        calls.Clear();
        var lone = Single();
        lone.Transform.Position = new Vector3(5, 0, 0);
        Launch(lone, null);
        Step(1);
        Assert.Equal(new Vector3(5, 0, 0), lone.Transform.Position);
        Assert.Equal(["hit", "complete"], calls);
        // The replay has no target, so it aims at the remembered (1, 2, 3), 3 units away, and four
        // frames are enough to arrive.
        p.Transform.Position = new Vector3(1, 2, 0);
        Launch(p, null, "2");
        Step(4);
        Assert.Equal(new Vector3(1, 2, 3), p.Transform.Position);
        Assert.Equal(["hit", "complete", "hit2", "complete2"], calls);
    }

    [Fact]
    public void A_projectile_played_without_callbacks_still_flies_and_lands()
    {
        var p = Single();
        p.Play(Vector3.One, Target(new Vector3(0, 0, 2)), 0, null, null);
        Step(1);
        Near(new Vector3(0, 0, 1), p.Transform.Position);
        Step(2);
        Assert.Equal(new Vector3(0, 0, 2), p.Transform.Position);
        Assert.False(p.IsFlying);
    }

    [Fact]
    public void Each_launch_restarts_the_projectiles_own_effect()
    {
        var o = new SceneObject("orb");
        o.SetActive(false);
        var effect = o.AddComponent<EffectControl>();
        effect.delay = 0;
        var sparks = o.AddComponent<ParticleSystem>();
        // With PlayOnEnable off, the sparks emit only when the effect control starts them, so
        // IsEmitting shows whether the launch played the effect.
        sparks.PlayOnEnable = false;
        var p = o.AddComponent<ProjectileSingle>();
        p.speed = 8;
        p.acceleration = 0;
        o.SetActive(true);
        Launch(p, Target(new Vector3(0, 0, 3)));
        Step(1);
        Assert.Equal(EffectControl.PlayState.Playing, effect.State);
        Assert.True(sparks.IsEmitting);
        Step(5);
        Assert.Equal(2, calls.Count);
        // The effect is stopped by hand so that the next launch has something to restart. Play
        // resets it to Pending with a timer of 0 at once, and the following frame starts the
        // sparks again.
        effect.Stop();
        Assert.False(sparks.IsEmitting);
        Launch(p, Target(new Vector3(0, 0, 6)));
        Assert.Equal(EffectControl.PlayState.Pending, effect.State);
        Assert.Equal(0, effect.Timer);
        Step(1);
        Assert.True(sparks.IsEmitting);
    }

    // A template of a flying effect kept inactive, as content holds one.
    static EffectControl FlyingTemplate(float fadeout = 0.25f)
    {
        var o = new SceneObject("dart_fx");
        o.SetActive(false);
        var e = o.AddComponent<EffectControl>();
        e.delay = 0;
        e.duration = 1;
        e.fadeout = fadeout;
        return e;
    }

    /// <summary>
    /// A speedMultiplier of 0 takes the speed curve out of play, so a path flies at its base speed
    /// of 8, 1 unit per frame, unless a test changes it. The offset is added to the target's
    /// position to give the path's aim.
    /// </summary>
    static ProjectileObject Path(float delay, Vector3 offset, EffectControl? prefab = null) => new()
    {
        delay = delay,
        speedBase = 8,
        speedMultiplier = 0,
        moveXMultiplier = 0,
        moveYMultiplier = 0,
        targetOffset = offset,
        effectPrefab = prefab,
    };

    /// <summary>
    /// The group flies the very objects it is given, so a test can read a path's state, such as its
    /// Effect, through its own reference.
    /// </summary>
    static ProjectileMulitiply Group(params ProjectileObject[] paths)
    {
        var g = new SceneObject("volley").AddComponent<ProjectileMulitiply>();
        g.projectileObjects = paths;
        return g;
    }

    /// <summary>
    /// Only scene roots are searched, which works because flying effects are not children of their
    /// group. Objects that are already destroyed are left out.
    /// </summary>
    static int Count(string name)
    {
        var roots = new List<SceneObject>();
        SceneManager.ActiveScene!.GetRootObjects(roots);
        return roots.Count(r => r.IsAlive && r.Name == name);
    }

    [Fact]
    public void A_group_reports_the_hit_at_the_first_arrival_and_completes_when_every_path_has_arrived()
    {
        var template = FlyingTemplate();
        // The first path needs 2.5 units and arrives in frame 3. The second waits 0.25 s, two
        // frames, and moves from frame 2 on; its aim at (0, 1, 2.5) is about 2.69 units away, so
        // it arrives in frame 4.
        var g = Group(Path(0, Vector3.Zero, template), Path(0.25f, new Vector3(0, 1, 0), template));
        Launch(g, Target(new Vector3(0, 0, 2.5f)));
        Step(1);
        var first = g.Paths[0];
        Assert.True(first.Started);
        Assert.NotNull(first.Effect);
        // Made during this frame's step, the copy first runs in the next one.
        Assert.Equal(EffectControl.PlayState.Pending, first.Effect!.State);
        Near(new Vector3(0, 0, 1), first.Effect.Transform.Position);
        Assert.False(g.Paths[1].Started);
        Assert.Equal(1, Count("dart_fx(Clone)"));
        Step(1);
        // The path drops its Effect on arrival, so the reference is kept here to watch the
        // fade-out afterwards.
        var firstFx = first.Effect!;
        Assert.Equal(EffectControl.PlayState.Playing, firstFx.State);
        Assert.True(g.Paths[1].Started);
        Assert.Equal(2, Count("dart_fx(Clone)"));

        Step(1);
        Assert.Equal(["hit"], calls);
        Assert.False(first.Playing);
        Assert.Null(first.Effect);
        Assert.Equal(EffectControl.PlayState.Fadeouting, firstFx.State);
        Assert.Equal(new Vector3(0, 0, 2.5f), firstFx.Transform.Position);
        Assert.True(g.Paths[1].Playing);
        Assert.Equal(2, Count("dart_fx(Clone)"));

        Step(1);
        Assert.Equal(["hit", "complete"], calls);
        Assert.False(g.IsFlying);
        // Each flying effect plays out its fade-out of 0.25 s after its arrival, then goes.
        Step(1);
        // The first effect began to fade in frame 3 and is gone by frame 5; the second began in
        // frame 4 and goes in frame 6.
        Assert.Equal(1, Count("dart_fx(Clone)"));
        Step(1);
        Assert.Equal(0, Count("dart_fx(Clone)"));
        // Launches activate the copies only; the shared template stays inactive.
        Assert.False(template.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_group_in_flight_refuses_a_new_launch_by_reporting_it_complete_at_once()
    {
        var g = Group(Path(0, Vector3.Zero));
        Launch(g, Target(new Vector3(0, 0, 4)));
        Step(1);
        // The refused launch reports complete2 inside the call, before any frame runs, and gives
        // no hit. The running flight keeps its aim at z = 4 and lands three frames later.
        Launch(g, Target(new Vector3(0, 0, 100)), "2");
        Assert.Equal(["complete2"], calls);
        Step(3);
        Assert.Equal(["complete2", "hit", "complete"], calls);

        calls.Clear();
        // A group without paths has nothing that could arrive, so it completes without a hit.
        var empty = Group();
        Launch(empty, Target(Vector3.One));
        Step(1);
        Assert.Equal(["complete"], calls);
    }

    [Fact]
    public void Group_paths_take_their_speed_curve_and_offsets_and_an_aim_on_the_start_arrives_at_once()
    {
        var template = FlyingTemplate();
        var curved = Path(0, new Vector3(0, 0, 2), template);
        // The speed is the base plus the multiplier times the curve at the current progress. The
        // aim is z = 8 + 2 = 10, so half a metre is progress 0.05, the speed becomes 4 + 8 * 0.05
        // = 4.4, and the next frame adds 0.55 to reach z = 1.05.
        curved.speedBase = 4;
        curved.speedMultiplier = 8;
        curved.speedCurve = Curve.Linear(0, 0, 1, 1);
        curved.moveYMultiplier = 1;
        curved.moveYCurve = Curve.Linear(0, 0, 1, 1);
        // The offset of -8 cancels the target's z of 8, so this path has no distance to fly and
        // its progress must not be divided by zero.
        var g = Group(curved, Path(0, new Vector3(0, 0, -8)));
        Launch(g, Target(new Vector3(0, 0, 8)));
        Step(1);
        // The second path aims at its own start: it arrives in the first step and the hit comes.
        Assert.Equal(["hit"], calls);
        Assert.False(g.Paths[1].Playing);
        // Progress 0 at the start: speed 4, half a metre, no lift yet.
        Near(new Vector3(0, 0, 0.5f), curved.Effect!.Transform.Position);
        Step(1);
        // Progress 0.05: speed 4.4; lift 0.05.
        Near(new Vector3(0, 0.05f, 1.05f), curved.Effect!.Transform.Position);
        Step(20);
        Assert.Equal(["hit", "complete"], calls);
    }

    [Fact]
    public void Destroying_a_group_in_flight_takes_its_flying_effects_with_it()
    {
        var g = Group(Path(0, Vector3.Zero, FlyingTemplate()));
        Launch(g, Target(new Vector3(0, 0, 50)));
        Step(2);
        Assert.Equal(1, Count("dart_fx(Clone)"));
        VexaObject.Destroy(g.SceneObject);
        Step(1);
        Assert.Equal(0, Count("dart_fx(Clone)"));
        // Destroying the group is not an arrival, so neither callback comes.
        Assert.Empty(calls);
    }

    [Fact]
    public void Projectiles_load_from_authored_fields_and_copies_get_paths_of_their_own()
    {
        // A record is written as a list of name and value pairs, and the second, empty record
        // stands for a path with default values. OfObject(1, ...) refers to an object by its index
        // in the list given to Instantiate, where index 1 is the hit object.
        var root = new ObjectData("volley", -1, true, 0, "", Vector3.Zero, Quaternion.Identity, Vector3.One,
        [
            new ComponentData("ProjectileMulitiply", true, new FieldSet([
                new("projectileObjects", FieldValue.Of([
                    FieldValue.Of([
                        FieldValue.Of([FieldValue.Of("delay"), FieldValue.Of(0.5)]),
                        FieldValue.Of([FieldValue.Of("speedCurve"), FieldValue.Of([FieldValue.Of(new Vector2(0, 1)), FieldValue.Of(new Vector2(1, 3))])]),
                        FieldValue.Of([FieldValue.Of("targetOffset"), FieldValue.Of(new Vector3(0, 1, 0))]),
                        FieldValue.Of([FieldValue.Of("hitEffect"), FieldValue.OfObject(1, "EffectControl")]),
                    ]),
                    FieldValue.Of([]),
                ])),
            ])),
        ]);
        // The parent index 0 makes this a child of the volley, so the order [root, hit] at
        // Instantiate matters both for this link and for the hitEffect reference.
        var hit = new ObjectData("hit", 0, false, 0, "", Vector3.Zero, Quaternion.Identity, Vector3.One,
        [
            new ComponentData("EffectControl", true, new FieldSet([new("duration", FieldValue.Of(1.5))])),
        ]);
        var arrow = new ObjectData("arrow", -1, true, 0, "", Vector3.Zero, Quaternion.Identity, Vector3.One,
        [
            new ComponentData("ProjectileSingle", true, new FieldSet([
                new("speed", FieldValue.Of(12.0)),
                new("moveYMultiplier", FieldValue.Of(2.0)),
                new("moveYCurve", FieldValue.Of([FieldValue.Of(new Vector4(0, 0, 0, 4)), FieldValue.Of(new Vector4(1, 0, -4, 0))])),
                new("hitEffectWithRotation", FieldValue.Of(false)),
            ])),
        ]);
        var volley = ObjectTrees.Instantiate([root, hit], null, null)[0].GetComponent<ProjectileMulitiply>()!;
        var single = ObjectTrees.Instantiate([arrow], null, null)[0].GetComponent<ProjectileSingle>()!;

        Assert.Equal(2, volley.Paths.Length);
        var path = volley.Paths[0];
        Assert.Equal(0.5f, path.delay);
        // Keys of two numbers are time and value, joined linearly: halfway between 1 and 3 is 2.
        Assert.Equal(2f, path.speedCurve.Evaluate(0.5f), 4);
        Assert.Equal(new Vector3(0, 1, 0), path.targetOffset);
        Assert.Same(volley.Transform.GetChild(0).SceneObject, path.hitEffect!.SceneObject);
        Assert.Equal(1.5f, path.hitEffect.Duration);
        // The empty record keeps the default base speed of 5.
        Assert.Equal(5f, volley.Paths[1].speedBase);
        Assert.Equal((12f, 2f, false), (single.speed, single.moveYMultiplier, single.hitEffectWithRotation));
        // Keys of four numbers are time, value, in tangent and out tangent. Both values are 0, so
        // the height comes from the tangents alone: at 0.5 the Hermite curve gives 0.125 * 4 +
        // 0.125 * 4 = 1.
        Assert.Equal(1f, single.moveYCurve.Evaluate(0.5f), 4);

        // A copy has its own paths, pointing at its own hit effect.
        Launch(volley, Target(new Vector3(0, 0, 9)));
        // The original is launched before it is copied, so the copy must take over settings such
        // as the delay but nothing of the flight. Its hitEffect must also point into its own tree
        // and not at the original's child.
        var copy = SceneObject.Instantiate(volley.SceneObject).GetComponent<ProjectileMulitiply>()!;
        Assert.NotSame(volley.Paths[0], copy.Paths[0]);
        Assert.False(copy.Paths[0].Playing);
        Assert.Equal(0.5f, copy.Paths[0].delay);
        Assert.Same(copy.Transform.GetChild(0).SceneObject, copy.Paths[0].hitEffect!.SceneObject);

        // Captured as a template and read back, curves included.
        var again = ObjectTrees.Instantiate(ObjectTrees.Capture([single.SceneObject]), null, null)[0].GetComponent<ProjectileSingle>()!;
        // If the capture lost the tangents, the curve would be flat at 0, so a value of 1 shows
        // that they survive the round trip.
        Assert.Equal(1f, again.moveYCurve.Evaluate(0.5f), 4);
        var twice = ObjectTrees.Instantiate(ObjectTrees.Capture([volley.SceneObject]), null, null)[0].GetComponent<ProjectileMulitiply>()!;
        Assert.Equal(2f, twice.Paths[0].speedCurve.Evaluate(0.5f), 4);
        Assert.Equal(new Vector3(0, 1, 0), twice.Paths[0].targetOffset);
    }

    [Fact]
    public void Paths_and_keys_past_their_bounds_are_refused()
    {
        // The capture must be in place before Instantiate, because the refusals are logged while
        // the fields are read.
        using var log = new LogCapture();
        var many = new FieldValue[65];
        Array.Fill(many, FieldValue.Of([]));
        var keys = new FieldValue[257];
        Array.Fill(keys, FieldValue.Of(new Vector2(0, 1)));
        var data = new ObjectData("volley", -1, true, 0, "", Vector3.Zero, Quaternion.Identity, Vector3.One,
        [
            new ComponentData("ProjectileMulitiply", true, new FieldSet([new("projectileObjects", FieldValue.Of(many))])),
            new ComponentData("ProjectileSingle", true, new FieldSet([new("moveXCurve", FieldValue.Of(keys))])),
        ]);
        var o = ObjectTrees.Instantiate([data], null, null)[0];
        // A list that is too long is refused whole, not cut to the limit: the group ends up with
        // no paths, and the curve below has 2 keys instead of a shortened part of the 257. Each
        // refusal writes one log line and the object is still created.
        Assert.Empty(o.GetComponent<ProjectileMulitiply>()!.Paths);
        Assert.Equal(2, o.GetComponent<ProjectileSingle>()!.moveXCurve.KeyCount);
        Assert.Equal(2, log.Lines.Count(l => l.Text.StartsWith("[EffectSerializers]")));
    }
}

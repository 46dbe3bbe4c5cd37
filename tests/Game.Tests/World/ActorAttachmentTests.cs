/*
 * Checks how a rider is seated on a mount, jumps up, gets off again, and how a worn object follows
 * the hand that holds it. Rider and Horse build the two sides with real animators; AddMount or
 * AddFightMount joins them, and each engine step then places the rider late in the frame. The
 * clip's JumpUp events interrupt that following until step 0 resumes it. Expected places are
 * worked out from the three point constants, so changing one of those moves the results
 * throughout. The engine is started and stopped around each test.
 */
using System.Numerics;
using Vexa;
using Vexa.Animation;
using Vexa.Particles;

namespace Game.Tests.World;

/// <summary>Attach points, riding and fight mounts with the real animator and its clip events, and worn objects.</summary>
public sealed class ActorAttachmentTests : IDisposable
{
    /// <summary>
    /// Frame time of each step. The jump moves by a share of the frame time, so expected positions
    /// use this value too.
    /// </summary>
    const float Dt = 0.1f;
    /// <summary>
    /// Heights and offsets of the three points differ, so that a rider seated by the wrong one
    /// lands visibly elsewhere.
    /// </summary>
    static readonly Vector3 ridePoint = new(0, 1, 0);
    static readonly Vector3 fightPoint = new(0, 0.3f, -0.2f);
    static readonly Vector3 saddle = new(0, 1.5f, 0.2f);

    public ActorAttachmentTests() => HeadlessEngine.Start();

    public void Dispose() => HeadlessEngine.Stop();

    /// <summary>Records the mount-up steps the clip's events hand out, with the rider's place just before them.</summary>
    sealed class JumpLog : Behaviour
    {
        public readonly List<int> Steps = new();

        /// <summary>
        /// Has the name the clip's events call. It sits on the same object as the animator and the
        /// attachment, so it hears each step that the attachment's own JumpUp receives.
        /// </summary>
        public void JumpUp(int i) => Steps.Add(i);
    }

    /// <summary>
    /// The parent is set without keeping the world place, and the local position is given
    /// afterwards, so it holds relative to the parent.
    /// </summary>
    static SceneObject Child(SceneObject parent, string name, Vector3 local)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = local;
        return o;
    }

    /// <summary>
    /// An actor root with its model: <paramref name="points"/> attach points (5 the fight point, 8 the riding point,
    /// the rest at the origin) and an animator with the riding layers, "mount", "MountDown" and a mount-up state whose
    /// clip hands out the jump steps 1, 2, 3 and 0.
    /// </summary>
    internal static ActorAttachment Rider(int points, out Animator animator)
    {
        var actor = new SceneObject("Actor");
        var model = Child(actor, "Model", Vector3.Zero);
        var list = new Transform?[points];
        // The count decides which special points exist: 6 points end at index 5 and have a fight
        // point only, 8 still lack the riding point, and 9 have both.
        for (int i = 0; i < points; i++)
            list[i] = Child(model, "Point" + i, i == 8 ? ridePoint : i == 5 ? fightPoint : Vector3.Zero).Transform;
        var clip = new AnimationClip { Name = "mountup", Length = 1 };
        // Events lie 0.1 seconds apart, halfway between frame ends. A step from 0.1 to 0.2 passes
        // only the event at 0.15, so no frame hands out two steps.
        float[] at = [0.15f, 0.25f, 0.35f, 0.45f];
        int[] step = [1, 2, 3, 0];
        for (int i = 0; i < at.Length; i++)
            clip.AddEvent(new AnimationEvent { Time = at[i], FunctionName = "JumpUp", IntParameter = step[i] });
        var controller = new AnimatorController { Name = "rider" };
        var baseLayer = controller.AddLayer("Base");
        baseLayer.AddState("idle");
        baseLayer.AddState("mountup", clip);
        baseLayer.AddState("down");
        // Reachable from any state, so the dismount trigger leads to "down" whatever the base
        // layer is playing.
        baseLayer.AddAnyStateTransition("down").Conditions.Add(new AnimatorCondition(AnimatorConditionMode.If, "MountDown"));
        // Layer order matters: Base is 0, Upper 1, Ride 2 and Fight 3, and the tests check weights
        // by these numbers. Ride and Fight start with weight 0.
        controller.AddLayer("Upper");
        controller.AddLayer("Ride", 0).AddState("ride");
        controller.AddLayer("Fight", 0).AddState("fight");
        controller.AddParameter("status", AnimatorControllerParameterType.Int);
        controller.AddParameter("speed", AnimatorControllerParameterType.Float);
        controller.AddParameter("mount", AnimatorControllerParameterType.Bool);
        controller.AddParameter("MountDown", AnimatorControllerParameterType.Trigger);
        // The model is switched off while it is put together, so the attachment wakes with its
        // attach points and the animator's controller in place.
        model.SetActive(false);
        animator = model.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        var attachment = model.AddComponent<ActorAttachment>();
        attachment.attachPoints = list;
        model.SetActive(true);
        return attachment;
    }

    internal static SceneObject Horse(string name, Vector3 at, out Animator animator)
    {
        var horse = new SceneObject(name);
        horse.Transform.Position = at;
        Child(horse, "Body", Vector3.Zero);
        // The mount point hangs two levels down, below "Body", so finding it takes a search deeper
        // than the direct children. The horse is neither turned nor scaled, so its place in the
        // world is the horse's position plus the saddle offset.
        Child(horse.Transform.GetChild(0).SceneObject, "mount_point", saddle);
        var controller = new AnimatorController { Name = "horse" };
        controller.AddLayer("Base").AddState("run");
        controller.AddParameter("status", AnimatorControllerParameterType.Int);
        controller.AddParameter("speed", AnimatorControllerParameterType.Float);
        animator = horse.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        return horse;
    }

    /// <summary>
    /// Compares by distance, since positions pass through float transforms and would seldom match
    /// exactly.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// An index past the end, a negative one and an empty list must all fall back to the model
    /// itself instead of throwing or giving null.
    /// </summary>
    [Theory]
    [InlineData(9, 8, "Point8")]
    [InlineData(9, 0, "Point0")]
    [InlineData(9, 20, "Model")]
    [InlineData(9, -1, "Model")]
    [InlineData(0, 0, "Model")]
    public void An_attach_point_outside_the_list_is_the_actors_own_transform(int points, int index, string expected)
    {
        var rider = Rider(points, out _);
        Assert.Equal(expected, rider.GetAttachPoint(index)!.Name);
    }

    /// <summary>
    /// Checks the state right after mounting, then that the rider keeps up with a moving horse and
    /// passes its animator's status and speed on to it.
    /// </summary>
    [Fact]
    public void A_riding_mount_puts_the_riding_point_on_the_saddle_each_late_frame_and_hands_on_the_gait()
    {
        var rider = Rider(9, out var animator);
        HeadlessEngine.Step(1, Dt);
        // Measured at the first run: the rider's origin lies one below its riding point.
        Near(new Vector3(0, -1, 0), rider.offSet);
        var horse = Horse("Horse", new Vector3(5, 0, 3), out var horseAnimator);
        // The horse starts on another layer than the rider, so the mount point two levels down
        // shows that the rider's layer reaches all the way.
        horse.Layer = 0;
        rider.SceneObject.Layer = 9;
        rider.AddMount(horse);
        Assert.True(rider.HasMount());
        Assert.Equal(9, horse.Transform.GetChild(0).GetChild(0).SceneObject.Layer);
        Assert.True(animator.GetBool("mount"));
        Assert.Equal(1f, animator.GetLayerWeight(2));
        Assert.Equal(0f, animator.GetLayerWeight(3));
        // The saddle (0, 1.5, 0.2) plus the offset (0, -1, 0) gives (0, 0.5, 0.2), the place of
        // the rider's origin when its riding point is on the saddle.
        Near(new Vector3(0, 0.5f, 0.2f), rider.targetPos);

        animator.SetInteger("status", 3);
        animator.SetFloat("speed", 2.5f);
        for (int frame = 0; frame < 5; frame++)
        {
            // The horse moves before the step and the check follows the same step, so a rider
            // lagging one frame behind would miss by about 0.5.
            horse.Transform.Position += new Vector3(0.5f, 0.1f, 0);
            HeadlessEngine.Step(1, Dt);
            var saddleNow = horse.Transform.Position + saddle;
            Near(saddleNow, rider.attachPoints[8]!.Position);
        }
        Assert.Equal(3, horseAnimator.GetInteger("status"));
        Assert.Equal(2.5f, horseAnimator.GetFloat("speed"));
    }

    /// <summary>
    /// Plays the mount-up clip and compares the rider's place after each frame with what the step
    /// handed out in that frame should give. Frames without a step must keep the rider on the
    /// saddle.
    /// </summary>
    [Fact]
    public void The_mount_up_jump_steps_come_from_the_clip_events_one_late_frame_each()
    {
        var rider = Rider(9, out var animator);
        var log = rider.SceneObject.AddComponent<JumpLog>();
        HeadlessEngine.Step(1, Dt);
        var horse = Horse("Horse", Vector3.Zero, out _);
        rider.AddMount(horse);
        var target = rider.targetPos;
        animator.Play("mountup", 0, 0);
        var before = new List<Vector3>();
        var after = new List<Vector3>();
        // Eight frames cover 0.8 seconds, well past the last event at 0.45, so following is also
        // checked after the jump has ended.
        for (int frame = 0; frame < 8; frame++)
        {
            // The blends start from where the rider was before the frame, so the place is noted
            // before stepping.
            before.Add(rider.Transform.LocalPosition);
            int seen = log.Steps.Count;
            HeadlessEngine.Step(1, Dt);
            after.Add(rider.Transform.LocalPosition);
            if (log.Steps.Count == seen)
            {
                // No step this frame: glued to the saddle.
                Near(horse.Transform.Position + saddle, rider.attachPoints[8]!.Position);
                continue;
            }
            // Exactly one step may arrive per frame; two would leave only the last one's effect to
            // compare.
            Assert.Equal(seen + 1, log.Steps.Count);
            var b = before[^1];
            switch (log.Steps[^1])
            {
                case 1:
                    // A tenth of the way (one frame's time), at the height the rider had when it mounted.
                    var one = Vector3.Lerp(b, target, Dt);
                    // Only X and Z come from the blend. The rider mounted at height 0, hence the
                    // fixed 0 for Y.
                    Near(new Vector3(one.X, 0, one.Z), after[^1]);
                    break;
                case 2:
                    // Five frame times of 0.1 make half the way: from (0, 0, 0.2) towards (0, 0.5,
                    // 0.2) that is (0, 0.25, 0.2).
                    Near(Vector3.Lerp(b, target, Dt * 5), after[^1]);
                    break;
                case 3:
                    Near(target, after[^1]);
                    break;
                case 0:
                    Near(horse.Transform.Position + saddle, rider.attachPoints[8]!.Position);
                    break;
            }
        }
        Assert.Equal([1, 2, 3, 0], log.Steps);
        // Step 0 clears the jump state, which lets the late frame place the rider on the saddle
        // again.
        Assert.Equal(0, rider.jumpState);
    }

    /// <summary>
    /// Eight points end at index 7, so there is no riding point and the model itself is the seat;
    /// the ninth point is index 8 and becomes the seat.
    /// </summary>
    [Theory]
    [InlineData(8, "Model")]
    [InlineData(9, "Point8")]
    public void A_first_riding_mount_seats_the_riding_point_when_there_is_one(int points, string seat)
    {
        var rider = Rider(points, out _);
        HeadlessEngine.Step(1, Dt);
        rider.AddMount(Horse("Horse", Vector3.Zero, out _));
        Assert.Equal(seat, rider.mountAttach!.Name);
    }

    /// <summary>
    /// Goes from a fight mount straight to a riding mount without getting off. The seat left by the
    /// first must be replaced even though the list has no riding point to replace it with.
    /// </summary>
    [Fact]
    public void A_riding_mount_without_a_riding_point_seats_the_actors_own_origin_not_the_point_of_the_mount_before()
    {
        // Six points: a fight point but no riding point.
        var rider = Rider(6, out _);
        HeadlessEngine.Step(1, Dt);
        var wolf = Horse("Wolf", new Vector3(-4, 0, 0), out _);
        rider.AddFightMount(wolf);
        Assert.Same(rider.attachPoints[5], rider.mountAttach);
        Assert.True(rider.isFightMount);
        HeadlessEngine.Step(1, Dt);
        // A fight mount stands the rider's origin on the mount point.
        Near(wolf.Transform.Position + saddle, rider.Transform.Position);

        var horse = Horse("Horse", new Vector3(6, 0, 2), out _);
        rider.AddMount(horse);
        Assert.False(rider.isFightMount);
        Assert.Same(horse, rider.GetMount());
        Assert.Same(rider.Transform, rider.mountAttach);
        HeadlessEngine.Step(1, Dt);
        Near(horse.Transform.Position + saddle, rider.Transform.Position);
    }

    [Fact]
    public void A_fight_mount_weighs_the_fight_layer_and_aims_the_jump_at_the_fight_point()
    {
        // The rider is lifted to 0.2 before mounting so that its starting height shows up in both
        // the target and the remembered position.
        var rider = Rider(9, out var animator);
        HeadlessEngine.Step(1, Dt);
        rider.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        var wolf = Horse("Wolf", Vector3.Zero, out _);
        rider.AddFightMount(wolf);
        Assert.Equal(1f, animator.GetLayerWeight(3));
        Assert.Equal(0f, animator.GetLayerWeight(2));
        // (0, 0.2, 0) minus the fight point (0, 0.3, -0.2) plus the saddle (0, 1.5, 0.2) gives (0,
        // 1.4, 0.4).
        Near(new Vector3(0, 0.2f, 0) - fightPoint + saddle, rider.targetPos);
        Assert.Equal(new Vector3(0, 0.2f, 0), rider.lastPos);
    }

    /// <summary>
    /// Position, rotation, jump target, mount flag and layer weight are reset in both cases; the
    /// switch decides only whether the animator goes to "down" or stays in "idle".
    /// </summary>
    [Theory]
    [InlineData(true, "down")]
    [InlineData(false, "idle")]
    public void Dismounting_clears_the_riding_layers_and_fires_the_dismount_trigger_only_when_enabled(bool trigger, string state)
    {
        var rider = Rider(9, out var animator);
        HeadlessEngine.Step(1, Dt);
        var horse = Horse("Horse", new Vector3(2, 0, 0), out _);
        rider.AddMount(horse);
        // Lets the rider follow the horse away from its origin, since otherwise the reset to zero
        // would prove nothing.
        HeadlessEngine.Step(2, Dt);
        Assert.NotEqual(Vector3.Zero, rider.Transform.LocalPosition);
        rider.SetMountUpTriggerEnable(trigger);
        rider.RemoveMount();
        Assert.False(rider.HasMount());
        Assert.Equal(Vector3.Zero, rider.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, rider.Transform.LocalRotation);
        Assert.Equal(Vector3.Zero, rider.targetPos);
        Assert.False(animator.GetBool("mount"));
        Assert.Equal(0f, animator.GetLayerWeight(2));
        // Six frames give the trigger's transition time to finish, and show that nothing moves the
        // rider any more.
        HeadlessEngine.Step(6, Dt);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(state));
        // Off the mount the rider stays where it is put.
        Assert.Equal(Vector3.Zero, rider.Transform.LocalPosition);
    }

    /// <summary>
    /// Sets by hand just what a dismount would clear, so a RemoveMount that did its work without a
    /// mount would be caught.
    /// </summary>
    [Fact]
    public void Dismounting_without_a_mount_changes_nothing()
    {
        var rider = Rider(9, out var animator);
        HeadlessEngine.Step(1, Dt);
        animator.SetBool("mount", true);
        animator.SetLayerWeight(2, 0.5f);
        rider.Transform.LocalPosition = new Vector3(1, 2, 3);
        rider.RemoveMount();
        Assert.True(animator.GetBool("mount"));
        Assert.Equal(0.5f, animator.GetLayerWeight(2));
        Assert.Equal(new Vector3(1, 2, 3), rider.Transform.LocalPosition);
    }

    /// <summary>
    /// Calls JumpUp directly, with no clip. Step 2 has no mount to aim at and leaves the rider
    /// alone; step 0 still resets position and rotation.
    /// </summary>
    [Fact]
    public void The_last_jump_step_without_a_mount_puts_the_rider_back_on_its_origin()
    {
        var rider = Rider(9, out _);
        HeadlessEngine.Step(1, Dt);
        rider.Transform.LocalPosition = new Vector3(1, 1, 1);
        rider.Transform.LocalRotation = Mathf.FromEuler(0, 30, 0);
        rider.JumpUp(2);
        Assert.Equal(new Vector3(1, 1, 1), rider.Transform.LocalPosition);
        rider.JumpUp(0);
        Assert.Equal(Vector3.Zero, rider.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, rider.Transform.LocalRotation);
    }

    static AttachObject Worn(out SceneObject hand)
    {
        hand = new SceneObject("Hand");
        var sword = new SceneObject("Sword");
        var attach = sword.AddComponent<AttachObject>();
        // Profession 2 is listed twice, with the second entry far away at (9, 9, 9), so a test can
        // see that the first match is used. Rotations are Euler angles in degrees.
        attach.physiqueConfig =
        [
            new AttachObject.PhysiqueConfig { Prof = 1, Position = new Vector3(0, 0.5f, 0), Rotation = new Vector3(0, 90, 0), Scale = Vector3.One },
            new AttachObject.PhysiqueConfig { Prof = 2, Position = new Vector3(0.2f, 0, 0.1f), Rotation = Vector3.Zero, Scale = new Vector3(1.5f) },
            new AttachObject.PhysiqueConfig { Prof = 2, Position = new Vector3(9, 9, 9), Rotation = Vector3.Zero, Scale = Vector3.One },
        ];
        return attach;
    }

    /// <summary>
    /// First places the object by profession alone, then attaches it to a moved, turned and scaled
    /// hand, moves the hand, and finally lets go.
    /// </summary>
    [Fact]
    public void A_worn_object_takes_its_professions_placement_and_follows_like_a_child_of_a_scaled_hand()
    {
        var attach = Worn(out var hand);
        HeadlessEngine.Step(1, Dt);
        // The first entry for profession 2 wins, hence (0.2, 0, 0.1) and not (9, 9, 9).
        attach.SetTransform(2);
        Assert.Equal(new Vector3(0.2f, 0, 0.1f), attach.Transform.LocalPosition);
        Assert.Equal(new Vector3(1.5f), attach.Transform.LocalScale);
        // A profession without a config leaves the object where it is.
        attach.SetTransform(7);
        Assert.Equal(new Vector3(0.2f, 0, 0.1f), attach.localPosition);

        attach.SetTransform(1);
        // The hand turns about Y and the offset lies along Y, so the turn leaves the offset alone
        // and only the scale of 2 changes it: 1 + 2 * 0.5 gives height 2.
        hand.Transform.Position = new Vector3(3, 1, 0);
        hand.Transform.Rotation = Mathf.FromEuler(0, 90, 0);
        hand.Transform.LocalScale = new Vector3(2);
        attach.SetAttached(hand.Transform);
        HeadlessEngine.Step(1, Dt);
        // The offset (0, 0.5, 0) doubles with the hand's scale.
        Near(new Vector3(3, 2, 0), attach.Transform.Position);
        var expected = hand.Transform.Rotation * Mathf.FromEuler(0, 90, 0);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, attach.Transform.Rotation)) > 0.9999f);

        hand.Transform.Position = new Vector3(0, 0, 5);
        HeadlessEngine.Step(1, Dt);
        Near(new Vector3(0, 1, 5), attach.Transform.Position);

        // Let go, it stays; with rotation zero it stands upright in the world.
        attach.CleanAttached();
        attach.IsRotationZero = true;
        HeadlessEngine.Step(1, Dt);
        Near(new Vector3(0, 1, 5), attach.Transform.Position);
        Assert.Equal(Quaternion.Identity, attach.Transform.Rotation);
    }

    /// <summary>
    /// Changing the configs edits the stored entries but does not move the object; the new place
    /// shows only after the next SetTransform.
    /// </summary>
    [Fact]
    public void Changed_configs_take_the_last_given_entry_of_each_profession_and_apply_at_the_next_placement()
    {
        var attach = Worn(out _);
        HeadlessEngine.Step(1, Dt);
        attach.SetTransform(1);
        attach.ChangeTransformAllProf(
        [
            new AttachObject.PhysiqueConfig { Prof = 1, Position = new Vector3(1, 0, 0), Scale = Vector3.One },
            new AttachObject.PhysiqueConfig { Prof = 1, Position = new Vector3(2, 0, 0), Scale = Vector3.One },
            new AttachObject.PhysiqueConfig { Prof = 5, Position = new Vector3(5, 0, 0), Scale = Vector3.One },
        ]);
        Assert.Equal(new Vector3(0, 0.5f, 0), attach.Transform.LocalPosition);
        var copy = attach.GetPhysiqueConfig()!;
        // Two new entries name profession 1 and the later one, (2, 0, 0), wins. It replaces the
        // whole placement: its unset rotation overwrites the 90 degrees.
        Assert.Equal(new Vector3(2, 0, 0), copy[0].Position);
        Assert.Equal(Vector3.Zero, copy[0].Rotation);
        // No new entry names profession 2, so its stored entries keep their values.
        Assert.Equal(new Vector3(9, 9, 9), copy[2].Position);
        // Writing to the returned entry must not reach the stored one, which the next placement
        // confirms by still giving (2, 0, 0).
        copy[0].Position = Vector3.Zero;
        attach.SetTransform(1);
        Assert.Equal(new Vector3(2, 0, 0), attach.Transform.LocalPosition);
    }

    [Fact]
    public void A_worn_object_takes_the_layer_of_what_it_is_attached_to_unless_that_is_the_default()
    {
        var attach = Worn(out var hand);
        var blade = new SceneObject("Blade");
        blade.Transform.SetParent(attach.Transform, false);
        // Layer 0 on the hand counts as nothing to take over: the object keeps 4 and its child
        // stays on 0. With 9 both change.
        hand.Layer = 0;
        attach.SceneObject.Layer = 4;
        attach.SetAttached(hand.Transform);
        Assert.Equal((4, 0), (attach.SceneObject.Layer, blade.Layer));
        hand.Layer = 9;
        attach.SetAttached(hand.Transform);
        Assert.Equal(9, attach.SceneObject.Layer);
        Assert.Equal(9, blade.Layer);
    }

    [Fact]
    public void A_worn_object_with_a_trail_gets_a_trail_keeper_and_an_effect_sorting_order()
    {
        var wing = new SceneObject("wing_fx");
        // Inactive while it is built, so the attachment wakes with the trail already below it. The
        // trail sits on a child, so the check has to look further than the object itself.
        wing.SetActive(false);
        var trail = new SceneObject("Trail");
        trail.Transform.SetParent(wing.Transform, false);
        trail.AddComponent<TrailRenderer>();
        wing.AddComponent<AttachObject>();
        wing.SetActive(true);
        Assert.NotNull(wing.GetComponent<Glimr.TrailRendererController>());
        // The counter-case: a worn object without a trail gets no keeper.
        Assert.Null(Worn(out _).GetComponent<Glimr.TrailRendererController>());
    }
}

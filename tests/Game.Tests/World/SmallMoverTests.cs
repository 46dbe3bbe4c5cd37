/*
 * Exercises small independent movement components and lookup helpers, each on objects built within
 * its test. The pattern is to set a component up, step the headless engine by a fixed number of
 * frames of known length, and compare with a position or direction worked out by hand. The engine
 * is started and stopped around each test. The layer tables are process-wide, so Dispose resets
 * their cached values and the layer test restores the names it clears.
 */
using System.Numerics;
using brk;
using Corvane;
using Game.Tests.Core;
using Vexa;
using Vexa.Animation;
using Vexa.Rendering;

namespace Game.Tests.World;

/// <summary>Curve moves, followers, the magic circle, constraints, billboards, transform searches and the layer tables.</summary>
public sealed class SmallMoverTests : IDisposable
{
    public SmallMoverTests() => HeadlessEngine.Start();

    public void Dispose()
    {
        HeadlessEngine.Stop();
        EditorSupport.LayerDefine.ResetForTests();
        EditorSupport.LayerMask.ResetForTests();
    }

    /// <summary>
    /// Passing false keeps the child's local values, so it sits at its parent's origin.
    /// </summary>
    static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    [Fact]
    public void A_curve_move_reaches_its_target_and_a_stop_keeps_the_object_where_it_is()
    {
        var o = new SceneObject("Mover");
        o.Transform.LocalPosition = new Vector3(0, 1, 2);
        var move = o.AddComponent<CurveMove>();
        int ended = 0;
        // MoveTo takes a local target. After 30 frames of 0.02 s, 0.6 of the 1 s has passed and it
        // still moves; 25 more make 1.1 s, so it has ended.
        move.MoveTo(new Vector3(3, 4, 0), 1, () => ended++);
        HeadlessEngine.Step(30, 0.02f);
        Assert.True(move.IsMoveing());
        HeadlessEngine.Step(25, 0.02f);
        Assert.False(move.IsMoveing());
        Assert.Equal(1, ended);
        Assert.True(Vector3.Distance(new Vector3(3, 4, 0), o.Transform.LocalPosition) < 1e-4f);

        // Move takes an offset instead: from x = 3 by 2 over 1 s, stopped at 0.5 s, gives about x
        // = 4.
        move.Move(new Vector3(2, 0, 0), 1, () => ended++);
        HeadlessEngine.Step(25, 0.02f);
        move.StopMove();
        var stopped = o.Transform.LocalPosition;
        HeadlessEngine.Step(10, 0.02f);
        Assert.Equal(stopped, o.Transform.LocalPosition);
        // Still 1: stopping a move does not call its end callback.
        Assert.Equal(1, ended);
        Assert.InRange(stopped.X, 3.9f, 4.1f);
        move.Move(new Vector3(0, -1, 0), 0.1f, null);
        HeadlessEngine.Step(10, 0.02f);
        Assert.True(Vector3.Distance(stopped - Vector3.UnitY, o.Transform.LocalPosition) < 1e-4f);
        // A duration of zero must not leave the component in the moving state.
        move.Move(Vector3.One, 0, () => ended++);
        Assert.False(move.IsMoveing());
    }

    [Fact]
    public void A_follower_reaches_its_target_and_reports_once_when_the_target_is_gone()
    {
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(3, 0, 0);
        var o = new SceneObject("Follower");
        var f = o.AddComponent<FollowTarget>();
        // With the speed curve fixed at 1 and no jump, the follower covers 10 x 0.02 = 0.2 m a
        // frame, so 2 m in ten frames. Ten more would carry it to 4 m, but it stops on the target
        // at 3.
        f.speed = 10;
        f.speedCurve = Curve.Constant(1);
        f.jumpCurve = Curve.Constant(0);
        int done = 0;
        f.Follow(target.Transform, () => done++);
        HeadlessEngine.Step(10, 0.02f);
        Assert.Equal(2f, o.Transform.Position.X, 3);
        HeadlessEngine.Step(10, 0.02f);
        Assert.Equal(new Vector3(3, 0, 0), o.Transform.Position);
        VexaObject.Destroy(target);
        HeadlessEngine.Step(3, 0.02f);
        Assert.Equal(1, done);

        // Disabled before its target goes: never told.
        var t2 = new SceneObject("Target2");
        f.Follow(t2.Transform, () => done++);
        f.Enabled = false;
        VexaObject.Destroy(t2);
        HeadlessEngine.Step(2, 0.02f);
        f.Enabled = true;
        // Enabling it again does not make up for the target lost in between.
        HeadlessEngine.Step(2, 0.02f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void The_magic_circle_stretches_its_state_to_the_skill_time_and_sizes_against_its_own()
    {
        var o = new SceneObject("Circle");
        var clip = new AnimationClip { Name = "spin", WrapMode = AnimationWrapMode.Loop, Length = 2 };
        var controller = new AnimatorController { Name = "circle" };
        controller.AddLayer("Base").AddState("spin", clip);
        var animator = o.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        // Inactive while the component is added, so that its animator and own size are set before
        // it wakes.
        o.SetActive(false);
        var circle = o.AddComponent<Fazhen>();
        circle.animator = animator;
        circle.originalSize = new Vector2(2, 4);
        o.SetActive(true);
        // A tiny step lets the animator enter its state while its time hardly moves, which keeps
        // the ratios below exact enough.
        HeadlessEngine.Step(1, 0.0001f);

        // One second into a skill of four: the 2 s clip must run at 2 / 4 = 0.5 and start at 1 / 4
        // = 0.25 of its length.
        circle.Play(1, 4);
        Assert.Equal(0.5f, animator.Speed, 4);
        HeadlessEngine.Step(1, 0.0001f);
        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 2);
        // A total time of zero cannot be divided by; the speed stays at 0.5.
        circle.Play(1, 0);
        Assert.Equal(0.5f, animator.Speed, 4);

        circle.SetSize(Vector2.Zero);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        // Divided by its own size (2, 4), this gives 2 across and 0.5 along, and depth takes the
        // second value too.
        circle.SetSize(new Vector2(4, 2));
        Assert.Equal(new Vector3(2, 0.5f, 0.5f), o.Transform.LocalScale);
        o.Transform.Rotation = Mathf.FromEuler(10, 20, 0);
        // Only the turn about the vertical is replaced; the tilt of 10 degrees must survive.
        circle.SetRotateY(90);
        var e = o.Transform.EulerAngles;
        Assert.Equal((10f, 90f), (MathF.Round(e.X, 2), MathF.Round(e.Y, 2)));
    }

    [Fact]
    public void Constraints_follow_and_face_their_targets_each_late_frame()
    {
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(1, 2, 3);
        target.Transform.Rotation = Mathf.FromEuler(0, 90, 0);
        var a = new SceneObject("Attached").AddComponent<AttachTransform>();
        a.Target = target.Transform;
        a.Offset = new Vector3(0, 0, 1);
        a.Rotation = new Vector3(0, 90, 0);
        var look = new SceneObject("Looker").AddComponent<LookAtConstraint>();
        look.Target = target.Transform;
        look.Transform.Position = new Vector3(1, 2, 0);
        HeadlessEngine.Step(1);
        // The offset is in the target's own frame: turned by 90 degrees, its forward metre points
        // along world X, from (1, 2, 3) to (2, 2, 3). The two turns of 90 add up to 180, hence the
        // backward direction.
        Assert.True(Vector3.Distance(new Vector3(2, 2, 3), a.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, a.Transform.Forward) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitZ, look.Transform.Forward) < 1e-4f);

        var spin = new SceneObject("Spinner").AddComponent<SelfRotate>();
        // Degrees per second: ten steps of 0.1 s make a quarter turn, from Z to X.
        spin.y = 90;
        HeadlessEngine.Step(10, 0.1f);
        Assert.True(Vector3.Distance(Vector3.UnitX, spin.Transform.Forward) < 1e-3f);
    }

    [Fact]
    public void A_billboard_faces_its_camera_turning_only_about_the_vertical()
    {
        var camObj = new SceneObject("Cam");
        var cam = camObj.AddComponent<Camera>();
        camObj.Transform.Rotation = Mathf.FromEuler(30, 45, 0);
        var b = new SceneObject("Sign").AddComponent<Billboard>();
        b.Cam = cam;
        HeadlessEngine.Step(1);
        // The camera looks down by 30 degrees and sideways by 45. Only the sideways part counts
        // here, so Y is zero and the sign faces against it; the second mode also takes the tilt.
        var expected = -Vector3.Normalize(new Vector3(1, 0, 1));
        Assert.True(Vector3.Distance(expected, b.Transform.Forward) < 1e-4f);
        b.FacingAxis = Billboard.Axis.billboard;
        HeadlessEngine.Step(1);
        Assert.True(Vector3.Distance(-camObj.Transform.Forward, b.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void Transforms_are_found_by_path_and_by_name()
    {
        var root = new SceneObject("Root");
        var a = Child(root, "A");
        var b = Child(a, "B");
        var b2 = Child(root, "B");
        var deep = Child(b, "C");
        var t = root.Transform;
        Assert.Same(t, t.FindHard(""));
        Assert.Same(b.Transform, t.FindHard("A/B"));
        // A path goes through direct children only, so this is the root's own B and not the one
        // under A, and "C" alone finds nothing.
        Assert.Same(b2.Transform, t.FindHard("B"));
        Assert.Null(t.FindHard("A//B"));
        Assert.Null(t.FindHard("C"));
        Assert.Same(t, t.FindByName("Root"));
        // A search by name goes down each branch before the next sibling, so the B under A comes
        // before the root's own B.
        Assert.Same(b.Transform, t.FindByName("B"));
        Assert.Same(deep.Transform, t.FindByName("C", "X"));
        // The start itself counts, and one matching name among several is enough.
        Assert.Same(b2.Transform, b2.Transform.FindByName("Z", "Y", "B"));
        Assert.Null(t.FindByName("b"));
        t.SetLocalScale(1, 2, 3);
        Assert.Equal(new Vector3(1, 2, 3), t.LocalScale);
    }

    [Fact]
    public void A_missing_layer_gives_an_empty_mask_and_one_warning()
    {
        EditorSupport.LayerDefine.ResetForTests();
        EditorSupport.LayerMask.ResetForTests();
        using var log = new LogCapture();
        // Another test may have named layers in the process-wide table: start from an empty one, and put it back after.
        var saved = new string[32];
        // Slot 0 is neither cleared nor saved, and the restoring loop below skips it as well.
        for (int i = 1; i < 32; i++)
        {
            saved[i] = Layers.LayerToName(i);
            Layers.SetLayerName(i, "");
        }
        Layers.SetLayerName(20, "UI3D");
        try
        {
            Assert.Equal(0, EditorSupport.LayerMask.Walkable);
            Assert.Equal(0, EditorSupport.LayerMask.Walkable);
            Assert.Equal(-1, EditorSupport.LayerDefine.Walkable);
            // Three reads through two tables give just one warning for the name.
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("\"Walkable\""));
            Assert.Equal(1 << 20, EditorSupport.LayerMask.UI3D);
            Assert.Equal(20, EditorSupport.LayerDefine.UI3D);
        }
        finally
        {
            // In a finally block, so that a failed assert does not leave later tests with an
            // emptied table.
            for (int i = 1; i < 32; i++)
                Layers.SetLayerName(i, saved[i]);
        }
    }
}

/*
 * Drives a CameraFollow rig with a child camera and a target, and compares its angle, distance and
 * position with values worked out by hand. The constructor builds the three objects, Follow puts
 * the target in place and snaps the rig to it, and WalkFixture.Frames then lets the per-frame code
 * ease, swing or lift the rig. Input tests call Swipe and Pinch directly and read the result
 * without running a frame. The layer tables and the culling manager are shared static state, so
 * they are reset on both sides of a test.
 */
using System.Numerics;
using Game.Tests.Bindings;
using Vexa;
using Vexa.Rendering;

namespace Game.Tests.World;

/// <summary>The orbit rig: swipes, pinches, the zoom zone at the lowest pitch, swing hysteresis and ground clearance.</summary>
public sealed class CameraFollowTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the fixture exists before the first
    /// SceneObject is made.
    /// </summary>
    readonly WalkFixture world = new();
    readonly CameraFollow rig;
    readonly Camera camera;
    readonly SceneObject target;

    public CameraFollowTests()
    {
        EditorSupport.LayerDefine.ResetForTests();
        EditorSupport.LayerMask.ResetForTests();
        var o = new SceneObject("Rig");
        rig = CameraFollow.Bind(o);
        // Binding twice must return the rig already on the object, not add a second one.
        Assert.Same(rig, CameraFollow.Bind(o));
        var c = new SceneObject("Main Camera") { Tag = "MainCamera" };
        c.Transform.SetParent(o.Transform, false);
        camera = c.AddComponent<Camera>();
        target = new SceneObject("Hero");
        CameraCullObjMgr.Instance.Reset();
    }

    public void Dispose()
    {
        world.Dispose();
        EditorSupport.LayerDefine.ResetForTests();
        EditorSupport.LayerMask.ResetForTests();
        CameraCullObjMgr.Instance.Reset();
    }

    /// <summary>
    /// SyncImmediate needs the target set and placed first; the frame after it runs the rig's own
    /// update once from that snapped position.
    /// </summary>
    void Follow(Vector3 at)
    {
        target.Transform.Position = at;
        rig.Target = target.Transform;
        rig.SyncImmediate();
        WalkFixture.Frames(1);
    }

    /// <summary>
    /// A swipe unit turns 0.5 degrees: x 10 takes the yaw from 10 to 15, y 10 takes the pitch from
    /// 30 to 25. The pitch is held within 15 to 55. At pitch 15 a vertical swipe of 10 moves the
    /// distance by 0.6 instead, until the near or far end is reached; at 13 a swipe of -10 raises
    /// the pitch to 20.
    /// </summary>
    [Theory]
    [InlineData(30f, 9f, 10f, 0f, true, 30f, 9f, 15f)] // no vertical: the pitch is only clamped
    [InlineData(60f, 9f, 0f, 0f, true, 55f, 9f, 10f)]
    [InlineData(30f, 9f, 0f, 10f, true, 25f, 9f, 10f)] // up tilts down
    [InlineData(15f, 9f, 0f, 10f, true, 15f, 8.4f, 10f)] // at the lowest pitch: zooms in
    [InlineData(15f, 1.005f, 0f, 10f, true, 15f, 1.005f, 10f)] // at the nearest: tilts, clamped
    [InlineData(15f, 9f, 0f, -10f, true, 15f, 9.6f, 10f)] // zooms out first
    [InlineData(15f, 13f, 0f, -10f, true, 20f, 13f, 10f)] // then raises the pitch
    [InlineData(15f, 9f, 4f, 10f, false, 15f, 9f, 12f)] // no zoom: only the yaw moves
    public void Swipes_tilt_turn_or_zoom(float pitch, float distance, float x, float y, bool zoom, float expectPitch, float expectDistance, float expectYaw)
    {
        rig.ChangeAngle(new Vector2(pitch, 10));
        rig.Distance = distance;
        rig.AllowZoom = zoom;
        rig.Swipe(x, y);
        Assert.Equal(expectPitch, rig.Angle.X, 3);
        Assert.Equal(expectDistance, rig.Distance, 3);
        Assert.Equal(expectYaw, rig.Angle.Y, 3);
    }

    [Fact]
    public void Pinches_zoom_within_the_limits_and_switches_stop_input()
    {
        rig.Pinch(100);
        Assert.Equal(6f, rig.Distance, 4);
        // A huge pinch stops at the far limit of 13 rather than overshooting.
        rig.Pinch(-1000);
        Assert.Equal(13f, rig.Distance, 4);
        rig.AllowZoom = false;
        rig.Pinch(100);
        Assert.Equal(13f, rig.Distance, 4);
        rig.AllowRotation = false;
        rig.Swipe(10, 10);
        // The angle is still its starting zero, so a blocked swipe does not even apply the pitch
        // clamp, which would have given 15.
        Assert.Equal(Vector2.Zero, rig.Angle);
        rig.SetIsFlyState(true);
        Assert.Equal(13f, rig.Distance, 4);
    }

    [Fact]
    public void The_rig_eases_to_its_goal_around_the_focal_point_and_looks_at_it()
    {
        target.Transform.Rotation = Mathf.FromEuler(0, 90, 0);
        // The offset lies on the axis the target turns about, so the 90 degree turn leaves the
        // focal point at 5 + 1 = 6 high.
        rig.TargetOffset = new Vector3(0, 1, 0);
        Follow(new Vector3(0, 5, 0));
        // MoveToTarget turns the offset with the target; the per-frame placement does not.
        Assert.Equal(new Vector3(0, 6, 0), rig.FocalPoint!.Position);
        rig.ChangeAngle(new Vector2(30, 0));
        rig.Distance = 5;
        // Enough frames for the easing to die out, leaving less than 0.01 between rig and goal.
        WalkFixture.Frames(200);
        var focal = new Vector3(0, 6, 0);
        // The goal lies 5 behind the focal point along the view direction: pitch 30 gives forward
        // (0, -0.5, 0.866), hence about (0, 8.5, -4.33).
        var expected = focal - Vector3.Transform(Vector3.UnitZ, Mathf.FromEuler(30, 0, 0)) * 5;
        Assert.True(Vector3.Distance(expected, rig.Transform.Position) < 0.01f, $"{rig.Transform.Position}");
        Assert.True(Vector3.Distance(Vector3.Normalize(focal - expected), rig.Transform.Forward) < 1e-3f);
        Assert.Same(camera, rig.GetComponentInChildren<Camera>());
    }

    [Fact]
    public void The_rig_never_sinks_below_one_and_a_half_metres_over_walkable_ground()
    {
        rig.ChangeAngle(new Vector2(15, 10));
        rig.Distance = 9;
        // How far the rig stands above its target at pitch 15 and distance 9, about 2.33.
        // Subtracting it from a wanted height gives the target height that puts the rig's goal
        // there.
        float rise = 9 * MathF.Sin(15 * Mathf.Deg2Rad);
        Follow(new Vector3(0, 0.5f - rise, 5));
        WalkFixture.Frames(100);
        // The goal is at 0.5, yet the rig settles at 1.5, so the clearance has lifted it by 1.
        Assert.Equal(1.5f, rig.Transform.Position.Y, 2);

        // Floors below -1000 are out of the ray's reach.
        WalkFixture.Box("Deep", new Vector3(100, -1001.5f, 100), new Vector3(40, 1, 40), WalkFixture.Walkable);
        Follow(new Vector3(100, -1000.6f - rise, 105));
        WalkFixture.Frames(100);
        // Here the rig rests at its plain goal of -1000.6; a lift would have left it higher.
        Assert.Equal(-1000.6f, rig.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_close_reversal_waits_before_the_swing_turns_back_and_a_far_one_turns_at_once()
    {
        rig.ChangeAngle(new Vector2(45, 90));
        // The frame inside Follow runs before AutoRotation is on, so the yaw is still exactly 90
        // when the swing starts.
        Follow(Vector3.Zero);
        rig.AutoRotation = true;
        float Yaw() => rig.Angle.Y;

        // Facing +z with the rig to its left: the rig swings toward its back.
        WalkFixture.Frames(1, 0.1f);
        // One frame of 0.1 s turns 2.5 degrees, a rate of 25 a second, toward yaw 0 behind the
        // target.
        Assert.Equal(87.5f, Yaw(), 3);

        // Turned about: the other way, but the along-value barely changed: it holds for 1.5 s.
        target.Transform.Rotation = Mathf.FromEuler(0, 180, 0);
        // 14 frames make 1.4 s, just short of the 1.5 s wait; the two after them pass it.
        WalkFixture.Frames(14, 0.1f);
        Assert.Equal(87.5f, Yaw(), 3);
        WalkFixture.Frames(2, 0.1f);
        Assert.True(Yaw() > 87.5f);
        float turned = Yaw();

        // A reversal with a large change of the along-value turns at once.
        target.Transform.Rotation = Mathf.LookRotation(new Vector3(1, 0, 0.2f));
        WalkFixture.Frames(1, 0.1f);
        Assert.True(Yaw() < turned);

        // Off: the hysteresis is forgotten and nothing turns.
        rig.AutoRotation = false;
        float now = Yaw();
        WalkFixture.Frames(5, 0.1f);
        Assert.Equal(now, Yaw());
    }

    [Fact]
    public void Each_frame_drives_the_decoration_culling_unless_stopped()
    {
        var deco = new SceneObject("Deco");
        deco.Transform.Position = new Vector3(0, 0, 200);
        var cull = deco.AddComponent<CameraCullObj>();
        // The object is 200 away, past the 50 at which a decoration is culled by default, so the
        // limit is raised to let it be shown.
        cull.CullDistance = 1000;
        WalkFixture.Frames(20);
        Assert.False(cull.IsCulled);
        rig.StopCameraUpdate = true;
        camera.Transform.Rotation = Mathf.FromEuler(0, 180, 0);
        deco.Transform.Position = new Vector3(0, 0, -200);
        WalkFixture.Frames(20);
        Assert.False(cull.IsCulled);
    }

    [Fact]
    public void A_script_eases_the_field_of_view_and_disabling_frees_the_camera()
    {
        using var lua = new LuaGame();
        lua.State.SetGlobal("rig", rig);
        lua.Run("rig:DOFieldOfView(60, 0.5) rig.Distance = 4 d = rig.Distance");
        // 30 frames of 1/30 s make 1 s, twice the length of the ease, so it has surely ended.
        WalkFixture.Frames(30, 1f / 30f);
        Assert.Equal(60f, camera.FieldOfView, 3);
        Assert.Equal(4.0, lua.Global("d"));
        rig.AutoRotation = true;
        rig.Enabled = false;
        Assert.False(rig.AutoRotation);
        Assert.Equal(new Vector3(0, 0, -3), camera.Transform.LocalPosition);
        // Taken before the rig is destroyed, because the focal point is a separate object whose
        // end is checked afterwards.
        var focal = rig.FocalPoint!.SceneObject;
        VexaObject.DestroyImmediate(rig.SceneObject);
        WalkFixture.Frames(1);
        Assert.False(VexaObject.Alive(focal));
    }
}

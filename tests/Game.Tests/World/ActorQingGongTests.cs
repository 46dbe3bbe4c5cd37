/*
 * Flies a MoveableObject through jumps and forced landings over simulated frames and checks its
 * position, its velocity and the states it reports. A test takes a mover from Flyer, starts a
 * flight with Jump, JumpFormAir or SimpleJump, advances time with WalkFixture.Frames and then
 * reads the mover's transform and rigid body. The states list is shared by the flyers of a test,
 * so state checks belong before a second one flies. The grid and its placement are set through
 * static members of MoveableObject and must be in place before the flight that depends on them.
 */
using System.Numerics;
using Vexa;
using Vexa.Physics;

namespace Game.Tests.World;

/// <summary>Light-body flights through the mover on the real physics layer: landings, forced landings, lost falls, borders.</summary>
public sealed class ActorQingGongTests : IDisposable
{
    readonly WalkFixture world = new();
    readonly List<QingGongState> states = new();

    public void Dispose() => world.Dispose();

    MoveableObject Flyer(Vector3 at)
    {
        var m = WalkFixture.Actor(at, flight: true);
        m.SetStateChangeCallBack(states.Add);
        return m;
    }

    static Vector3 Velocity(MoveableObject m) => m.GetComponent<RigidBody>()!.Velocity;

    [Fact]
    public void A_jump_without_curves_stands_still_and_lands_after_a_second()
    {
        var m = Flyer(new Vector3(1, 0, 1));
        m.Jump(ActorQingGongObject.Create(null, null));
        WalkFixture.Frames(1);
        Assert.Equal([QingGongState.ReadyToGround], states);
        Assert.False(m.IsOnGround);
        // At 0.02 s a frame, 46 frames make 0.92 s and the actor still waits; ten more make 1.12
        // s, past the one-second landing.
        WalkFixture.Frames(45);
        Assert.Equal([QingGongState.ReadyToGround], states);
        WalkFixture.Frames(10);
        Assert.Equal([QingGongState.ReadyToGround, QingGongState.OnGround], states);
        Assert.True(m.IsOnGround);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 1), m.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_forced_landing_falls_at_least_ten_a_second_with_four_times_the_gravity_and_no_steering()
    {
        var m = Flyer(new Vector3(30, 0, 0));
        m.JumpFormAir(80, new Vector3(30, 80, 10), ActorQingGongObject.Create(null, null));
        // 16 frames of plain gravity give 16 * 0.02 * 9.81 = 3.14 downwards, slower than the ten
        // that the forced landing then imposes.
        WalkFixture.Frames(16);
        Assert.Equal([QingGongState.Down], states);
        float before = Velocity(m).Y;
        Assert.InRange(before, -3.5f, -2.5f);
        m.AdjustMoveMent(1, 0);
        m.ForceLanding();
        Assert.Equal(new Vector3(0, -10, 0), Velocity(m));
        // Steering after the forced landing must neither add sideways speed nor turn the actor,
        // which still faces +Z.
        m.AdjustMoveMent(0, 1);
        WalkFixture.Frames(1);
        var v = Velocity(m);
        Assert.Equal(-10f - 4 * 9.81f * 0.02f, v.Y, 3);
        Assert.Equal(0f, v.X, 4);
        Assert.Equal(0f, v.Z, 4);
        Assert.True(Vector3.Distance(Vector3.UnitZ, m.Transform.Forward) < 1e-4f);

        // A second forced landing in the same flight changes nothing; faster falls keep their speed.
        m.ForceLanding();
        Assert.Equal(v.Y, Velocity(m).Y, 4);
        var other = Flyer(new Vector3(60, 0, 0));
        other.JumpFormAir(200, new Vector3(60, 200, 10), ActorQingGongObject.Create(null, null));
        // 77 frames give 77 * 0.1962 = 15.1 downwards; 76 would give 14.9 and miss the bound.
        WalkFixture.Frames(77);
        Assert.True(Velocity(other).Y < -15f);
        float fast = Velocity(other).Y;
        other.ForceLanding();
        Assert.Equal(fast, Velocity(other).Y, 4);
    }

    [Fact]
    public void A_fall_lost_for_three_seconds_goes_back_to_where_it_may_start_again()
    {
        // No grid: no take-off was ever on a valid cell, so the fall ends where this flight began.
        var m = Flyer(new Vector3(100, 0, 0));
        m.JumpFormAir(50, new Vector3(100, 50, 10), ActorQingGongObject.Create(null, null));
        // 140 frames are 2.8 s, just short of the three-second limit; with 30 more it is 3.4 s and
        // the return has taken place.
        WalkFixture.Frames(140);
        Assert.Equal([QingGongState.Down], states);
        WalkFixture.Frames(30);
        Assert.Equal([QingGongState.Down, QingGongState.ReadyToGround, QingGongState.OnGround], states);
        Assert.True(Vector3.Distance(new Vector3(100, 50, 0), m.Transform.Position) < 1e-3f);

        // With a grid the last take-off from a valid cell is kept across flights that start elsewhere.
        var grid = GridMaps.Load(Enumerable.Repeat(new string('1', 128), 4).ToArray());
        MoveableObject.SetGridFindWay(grid);
        // The grid covers x from 0 to 128 and z from -2 to 2, so the take-off at x = 110 is on it
        // and the one at x = 150 is not.
        MoveableObject.SetLogicMap(0, -2, 1, 1);
        m.Transform.Position = new Vector3(110, 0, 0);
        m.JumpFormAir(40, new Vector3(110, 40, 10), ActorQingGongObject.Create(null, null));
        WalkFixture.Frames(170);
        Assert.True(Vector3.Distance(new Vector3(110, 40, 0), m.Transform.Position) < 1e-3f);
        m.Transform.Position = new Vector3(150, 0, 0);
        m.JumpFormAir(60, new Vector3(150, 60, 10), ActorQingGongObject.Create(null, null));
        WalkFixture.Frames(170);
        Assert.True(m.IsOnGround);
        Assert.True(Vector3.Distance(new Vector3(110, 40, 0), m.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void Curves_started_at_their_end_are_read_once_and_dropped()
    {
        var m = Flyer(new Vector3(0, 0, -4));
        var jump = ActorQingGongObject.Create(Curve.Linear(0, 4, 1, 2), Curve.Linear(0, 0, 1, 7));
        Assert.Equal(1f, jump.Time);
        // Starting at time 1 picks the curves' last values: 2 upwards and 7 towards the target,
        // which lies along +X.
        m.JumpFormAir(20, new Vector3(10, 20, -4), jump, 1);
        WalkFixture.Frames(1);
        var v = Velocity(m);
        Assert.Equal(7f, v.X, 3);
        Assert.Equal(2f, v.Y, 3);
        Assert.Equal([QingGongState.Up], states);
        WalkFixture.Frames(1);
        v = Velocity(m);
        Assert.Equal(7f, v.X, 3);
        // Y has lost one frame of gravity, 2 - 0.196 = 1.804; a curve still being read would have
        // set it again.
        Assert.Equal(2f - 9.81f * 0.02f, v.Y, 3);
    }

    /// <summary>
    /// The three rows span z from -1 to 2, which puts a flyer at z = 0.5 in the middle one.
    /// </summary>
    static GridFindWay BorderGrid()
    {
        // Cells of one metre from x = -5: ground up to x = 0, border cells beyond.
        var grid = GridMaps.Load("1111188888", "1111188888", "1111188888");
        MoveableObject.SetGridFindWay(grid);
        MoveableObject.SetLogicMap(-5, -1, 1, 1);
        return grid;
    }

    [Fact]
    public void Without_auto_jump_the_forward_speed_stops_at_the_first_border_cell()
    {
        BorderGrid();
        var m = Flyer(new Vector3(-3, 0, 0.5f));
        m.SetRotation(0, 90, 0);
        m.Jump(ActorQingGongObject.Create(Curve.Linear(0, 4, 1, 0), Curve.Linear(0, 5, 2, 5)));
        // At 5 m/s the border, 3 m away, is reached after 30 frames; unchecked, 60 frames would
        // carry the actor to x = 3.
        WalkFixture.Frames(60);
        Assert.InRange(m.Transform.Position.X, -0.2f, 0.2f);
        Assert.Equal(0f, Velocity(m).X, 3);
    }

    [Fact]
    public void With_auto_jump_the_glide_stops_before_its_next_cell_would_be_blocked()
    {
        BorderGrid();
        var m = Flyer(new Vector3(-3, 0, 0.5f));
        m.SetRotation(0, 90, 0);
        m.SimpleJump(ActorQingGongObject.Create(Curve.Linear(0, 4, 1, 0), Curve.Linear(0, 5, 2, 5)), new Vector3(20, 0, 0.5f), autoJump: true);
        WalkFixture.Frames(60);
        // The upper bound is 0 here, not 0.2, because auto-jump tests the cell ahead and must stop
        // before entering it.
        Assert.InRange(m.Transform.Position.X, -0.2f, 0f);
        Assert.False(m.QingGong.AutoJump);
        Assert.Equal(0f, Velocity(m).X, 3);
    }
}

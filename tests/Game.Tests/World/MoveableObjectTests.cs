using System.Numerics;
using Vexa;
using Vexa.Physics;

namespace Game.Tests.World;

/// <summary>Ground moves, turns, snapping, water and tunnels of the mover on the real physics layer.</summary>
public sealed class MoveableObjectTests : IDisposable
{
    readonly WalkFixture world = new();
    readonly List<int> moves = new();
    readonly List<int> turns = new();
    readonly List<QingGongState> states = new();

    public void Dispose() => world.Dispose();

    MoveableObject Listen(MoveableObject m)
    {
        m.SetMoveCallback(moves.Add);
        m.SetRotateCallback(turns.Add);
        m.SetStateChangeCallBack(states.Add);
        return m;
    }

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.02f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void The_road_of_one_ground_move_steps_up_stops_at_a_rise_falls_off_an_edge_and_lands()
    {
        var m = Listen(WalkFixture.Actor(Vector3.Zero, flight: true));
        m.JumpHorizonSpeed = 3;
        Near(Vector3.Zero, m.Transform.Position);

        // Up a step of 0.5: the move follows the ground and arrives.
        m.MoveTo(6.5f, 0, 0, 5);
        WalkFixture.Frames(80);
        Assert.Equal([1], moves);
        Near(new Vector3(6.5f, 0.5f, 0), m.Transform.Position);

        // A rise of 2.5 ends the move with 2 just before the wall.
        m.MoveTo(12, 0, 0, 5);
        WalkFixture.Frames(40);
        Assert.Equal([1, 2], moves);
        Assert.InRange(m.Transform.Position.X, 7.8f, 8f);
        Assert.Equal(0.5f, m.Transform.Position.Y, 3);
        Assert.True(m.IsOnGround);

        // Off the floor's edge the ground falls away by 3: the actor takes off, the flight falls and lands below.
        m.RotateTo(-12, 0, 0, 100);
        m.MoveTo(-12, 0, 0, 5);
        WalkFixture.Frames(200);
        Assert.Equal([1, 2, 0], moves);
        Assert.Equal([1, 0], turns); // the quick turn finished; the take-off stops turns anyway
        Assert.Equal([QingGongState.Down, QingGongState.ReadyToGround, QingGongState.OnGround], states);
        Assert.True(m.IsOnGround);
        Assert.InRange(m.Transform.Position.X, -9f, -5.2f);
        Assert.InRange(m.Transform.Position.Y, -3.15f, -2.95f);
        Assert.Null(m.GetComponent<RigidBody>());
        Assert.False(m.QingGong.Enabled);

        // A jump up and back down on the lower floor: up, down, ready, on the ground, and moves work again.
        states.Clear();
        var rise = ActorQingGongObject.Create(Curve.Linear(0, 6, 0.6f, 0), null);
        m.Jump(rise);
        WalkFixture.Frames(10);
        Assert.False(m.IsOnGround);
        Assert.True(m.Transform.Position.Y > -2.5f);
        m.MoveTo(-8, 0, 0, 5);
        WalkFixture.Frames(150);
        Assert.Equal([QingGongState.Up, QingGongState.Down, QingGongState.ReadyToGround, QingGongState.OnGround], states);
        Assert.True(m.IsOnGround);
        Assert.InRange(m.Transform.Position.Y, -3.15f, -2.95f);
        // Going up stopped moves again (0); the move asked while airborne was ignored.
        Assert.Equal([1, 2, 0, 0], moves);
        float x = m.Transform.Position.X;
        m.MoveTo(x + 1, 0, 0, 5);
        WalkFixture.Frames(20);
        Assert.Equal([1, 2, 0, 0, 1], moves);
    }

    [Fact]
    public void Without_flight_a_move_follows_any_ground_and_arrives_exactly()
    {
        var m = Listen(WalkFixture.Actor(new Vector3(7, 0, 0)));
        Near(new Vector3(7, 0.5f, 0), m.Transform.Position);
        m.MoveTo(8.5f, 0, 0, 5);
        WalkFixture.Frames(30);
        Assert.Equal([1], moves);
        Near(new Vector3(8.5f, 3, 0), m.Transform.Position, 0.001f);

        // A step longer than the distance left lands on the target, snapped, not past it; time scale does not slow it.
        Time.TimeScale = 0;
        m.MoveTo(6, 7, 0.5f, 200);
        WalkFixture.Frames(1);
        Assert.Equal([1, 1], moves);
        Near(new Vector3(6, 0.5f, 0.5f), m.Transform.Position, 0.001f);

        // A move to where it stands ends in the next frame; a stop with no move still reports 0.
        m.MoveTo(6, 0, 0.5f, 1);
        WalkFixture.Frames(1);
        Assert.Equal([1, 1, 1], moves);
        m.StopMove();
        m.StopRotate();
        Assert.Equal([1, 1, 1, 0], moves);
        Assert.Equal([0], turns);
    }

    [Fact]
    public void Turns_ease_to_the_target_and_ignore_points_straight_above()
    {
        var m = Listen(WalkFixture.Actor(Vector3.Zero));
        m.RotateTo(0, 5, 0, 10);
        WalkFixture.Frames(5);
        Assert.Empty(turns);
        m.RotateTo(-3, 0, 0, 10);
        WalkFixture.Frames(100);
        Assert.Equal([1], turns);
        Near(-Vector3.UnitX, m.Transform.Forward, 1e-4f);
    }

    [Fact]
    public void Ground_queries_take_the_highest_hit_whatever_the_number_of_colliders()
    {
        var m = WalkFixture.Actor(new Vector3(20, 0, 20));
        Assert.Equal(float.NegativeInfinity, m.Height(WalkFixture.Walkable));
        // Twelve slabs under one point: more than the 8 hits a ground ray keeps, the top one still wins.
        for (int i = 0; i < 12; i++)
            WalkFixture.Box("Slab" + i, new Vector3(30, i, 30), new Vector3(1, 0.2f, 1), WalkFixture.Walkable);
        Assert.Equal(11.1f, m.Height(WalkFixture.Walkable, new Vector3(30, 0, 30)), 3);
        // (0, 0, 0) asks under the actor itself, which now stands on the slabs.
        m.SetPosition(30, 0, 30);
        Assert.Equal(11.1f, m.Height(WalkFixture.Walkable), 3);
        Assert.Equal(11.1f, m.Transform.Position.Y, 3);
        // Over nothing the placement keeps the given height.
        m.SetPosition(50, 4, 50);
        Near(new Vector3(50, 4, 50), m.Transform.Position, 1e-4f);
    }

    [Fact]
    public void The_ground_cache_answers_a_repeated_query_without_a_cast()
    {
        var m = WalkFixture.Actor(Vector3.Zero);
        m.SetIsRaycastOptimize(true);
        var p = new Vector3(1, 0, 1);
        Assert.Equal(0f, m.Height(WalkFixture.Walkable, p), 3);
        var lift = WalkFixture.Box("Lift", new Vector3(1, 1, 1), new Vector3(1, 1, 1), WalkFixture.Walkable);
        Assert.Equal(0f, m.Height(WalkFixture.Walkable, p), 3);
        m.SetIsRaycastOptimize(false);
        Assert.Equal(1.5f, m.Height(WalkFixture.Walkable, p), 3);
        VexaObject.DestroyImmediate(lift);
    }

    [Fact]
    public void Water_over_the_ground_carries_the_actor_and_reports_each_change_once()
    {
        WalkFixture.Box("Pond", new Vector3(-2, 0.3f, 0), new Vector3(2, 1, 2), WalkFixture.Water);
        var m = WalkFixture.Actor(new Vector3(-3.5f, 0, 0));
        var seen = new List<bool>();
        m.SetEnterWaterCallBack(seen.Add);
        Assert.Equal([false], seen);
        m.CheckWater = true;
        Assert.Equal([false], seen);
        m.MoveTo(-2, 0, 0, 5);
        WalkFixture.Frames(30);
        Assert.Equal([false, true], seen);
        Assert.True(m.IsInWater);
        Assert.Equal(0.8f, m.Transform.Position.Y, 3);
        // Deeper than the threshold only: with 1 the pond no longer counts.
        m.WaterHeight = 1;
        Assert.Equal([false, true, false], seen);
        Assert.Equal(0f, m.Transform.Position.Y, 3);
    }

    [Fact]
    public void In_a_tunnel_cell_the_nearer_of_floor_and_building_is_the_ground()
    {
        WalkFixture.Box("Bridge", new Vector3(2, 3.5f, 0), new Vector3(2, 1, 2), WalkFixture.BigBuilding);
        var grid = GridMaps.Load("1111", "1171");
        MoveableObject.SetGridFindWay(grid);
        MoveableObject.SetLogicMap(0, -1, 1, 1);
        var m = WalkFixture.Actor(new Vector3(1.5f, 0, 0.5f), flight: true);
        // Outside the tunnel the higher ground counts: the bridge.
        m.SetPosition(new Vector3(1.5f, 0, 0.5f));
        Assert.Equal(4f, m.Transform.Position.Y, 3);
        m.SetPosition(new Vector3(2.5f, 0, 0.5f));
        Assert.Equal(4f, m.Transform.Position.Y, 3);
        // Inside (cell (2, 1)) the nearer one: from the bridge, the bridge; from the floor, the floor.
        m.Transform.Position = new Vector3(2.5f, 0.2f, 0.5f);
        Assert.True(m.IsTunnelArea(m.Transform.Position));
        m.SetPosition(new Vector3(2.5f, 0, 0.5f));
        Assert.Equal(0f, m.Transform.Position.Y, 3);
    }

    [Fact]
    public void Moves_and_turns_are_ignored_while_airborne()
    {
        var m = Listen(WalkFixture.Actor(Vector3.Zero, flight: true));
        m.JumpFormAir(20, new Vector3(0, 0, 10), ActorQingGongObject.Create(null, null));
        Assert.False(m.IsOnGround);
        Assert.Equal(20f, m.Transform.Position.Y, 3);
        Near(Vector3.UnitZ, m.Transform.Forward, 1e-4f);
        moves.Clear();
        turns.Clear();
        m.MoveTo(3, 0, 0, 5);
        m.RotateTo(3, 0, 0, 5);
        m.SetPosition(3, 0, 0);
        WalkFixture.Frames(2);
        Assert.Empty(moves);
        Assert.Empty(turns);
        Assert.Equal(0f, m.Transform.Position.X, 3);
    }

    [Fact]
    public void Clear_makes_a_fresh_mover_and_drops_the_flight_controller()
    {
        var m = Listen(WalkFixture.Actor(Vector3.Zero, flight: true));
        m.SetOffset(0, 1, 0);
        Assert.Equal(1f, m.Transform.Position.Y, 3);
        m.JumpFormAir(5, Vector3.UnitZ, ActorQingGongObject.Create(null, null));
        var controller = m.QingGong;
        m.Clear();
        Assert.True(m.IsOnGround);
        Assert.False(m.enableQingGong);
        Assert.False(VexaObject.Alive(controller));
        moves.Clear();
        m.StopMove();
        Assert.Empty(moves);
        m.SetPosition(1, 0, 0);
        Near(new Vector3(1, 0, 0), m.Transform.Position, 1e-3f);
    }
}

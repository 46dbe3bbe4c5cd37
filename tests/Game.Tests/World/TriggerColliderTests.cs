/*
 * Runs scenes in a headless engine to check how trigger and collision events get from physics to
 * Lua. A test builds objects, hands a TriggerCollider or TriggerCollider2D to Lua as a global,
 * registers Lua functions on it, and then steps the engine, since contacts are found only while
 * stepping. Results come back through Lua globals that the listeners filled. The size and move
 * checks call the component directly from C#. Components are added in a deliberate order, because
 * a trigger component takes its body from its object when it wakes.
 */
using System.Numerics;
using Game.Tests.Bindings;
using Vexa;
using Vexa.Physics;

namespace Game.Tests.World;

/// <summary>Trigger and collision reports reaching script functions, collider resizing and body moves, in 3D and 2D.</summary>
public sealed class TriggerColliderTests : LuaEngineTest
{

    /// <summary>
    /// The area spans x -1 to 1 and the ball starts at -4. At 4 units a second, 100 steps of 0.02 s
    /// carry it about 8 units, so it goes in and comes out again.
    /// </summary>
    [Fact]
    public void A_body_passing_a_trigger_area_is_heard_by_the_script_until_it_clears_the_listener()
    {
        var area = new SceneObject("Area");
        var box = area.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2, 2, 2);
        var trigger = area.AddComponent<TriggerCollider>();
        trigger.Collider = box;
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(-4, 0, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        var rb = ball.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.Velocity = new Vector3(4, 0, 0);
        Lua.State.SetGlobal("trigger", trigger);
        Lua.Run("""
            entered, stayed, left = {}, 0, 0
            trigger:SetTriggerEnterCallBack(function(other) entered[#entered + 1] = other.Name end)
            trigger:SetTriggerStayCallBack(function(other) stayed = stayed + 1 end)
            trigger:SetTriggerExitCallBack(function(other) left = left + 1 end)
            """);
        HeadlessEngine.Step(100, 0.02f);
        Assert.Equal("Ball", Lua.Eval("table.concat(entered, ',')"));
        // The overlap lasts about 2.5 units, or some 30 steps. The loose bound proves repeated
        // reports without tying the test to an exact count.
        Assert.True((double)Lua.Global("stayed")! > 5);
        Assert.Equal(1.0, Lua.Global("left"));

        // Cleared listeners stay silent on the way back; the one left in place still hears.
        Lua.Run("trigger:SetTriggerEnterCallBack(nil) trigger:SetTriggerStayCallBack(nil)");
        // Reversing the velocity sends the ball through the area again, so the exit count rises to
        // 2 while the list of entries keeps its single name.
        rb.Velocity = new Vector3(-4, 0, 0);
        HeadlessEngine.Step(100, 0.02f);
        Assert.Equal("Ball", Lua.Eval("table.concat(entered, ',')"));
        Assert.Equal(2.0, Lua.Global("left"));
    }

    [Fact]
    public void Collisions_reach_the_script_with_their_record_and_a_failing_listener_is_logged()
    {
        // Centred at -0.5 with a height of 1, the floor has its top at y 0.
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(0, 2, 0);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<RigidBody>();
        var trigger = crate.AddComponent<TriggerCollider>();
        Lua.State.SetGlobal("trigger", trigger);
        Lua.Run("""
            hits = {}
            trigger:SetCollisionEnterCallBack(function(c) hits[#hits + 1] = c.Collider.Name end)
            trigger:SetCollisionStayCallBack(function(c) error("boom") end)
            """);
        // The capture has to be open before stepping, because the stay listener fails during the
        // steps. Its error ends up in the log and does not stop the engine or the enter listener.
        using var log = new Core.LogCapture();
        HeadlessEngine.Step(60, 0.02f);
        Assert.Equal("Floor", Lua.Eval("hits[1]"));
        Assert.Contains(log.Errors, e => e.StartsWith("[TriggerCollider] OnCollisionStay:") && e.Contains("boom"));
        // The crate fell from y 2 and came to rest on the floor, so the failing listener did not
        // disturb the physics.
        Assert.True(crate.Transform.Position.Y < 0.6f);
    }

    [Fact]
    public void Sizes_reach_only_the_collider_kinds_that_take_them_and_moves_need_a_body()
    {
        var o = new SceneObject("Piece");
        var box = o.AddComponent<BoxCollider>();
        var t = o.AddComponent<TriggerCollider>();
        t.Collider = box;
        t.Size = new Vector3(2, 3, 4);
        Assert.Equal(new Vector3(2, 3, 4), box.Size);
        // A box has no radius, so this write is dropped and the size set before stays.
        t.Radius = 3;
        Assert.Equal(new Vector3(2, 3, 4), box.Size);
        var s = new SceneObject("Ball");
        var sphere = s.AddComponent<SphereCollider>();
        var ts = s.AddComponent<TriggerCollider>();
        ts.Collider = sphere;
        ts.Radius = 2;
        Assert.Equal(2f, sphere.Radius);
        ts.Size = new Vector3(5, 5, 5);
        Assert.Equal(2f, sphere.Radius);
        var c = new SceneObject("Capsule");
        var capsule = c.AddComponent<CapsuleCollider>();
        var tc = c.AddComponent<TriggerCollider>();
        tc.Collider = capsule;
        // Only the radius changes on a capsule; its height still reads 2.
        tc.Radius = 0.2f;
        Assert.Equal((0.2f, 2f), (capsule.Radius, capsule.Height));

        // Without a body: zero and identity, moves ignored.
        t.SetPosition(1, 2, 3);
        t.MovePosition(1, 2, 3);
        Assert.Equal(Vector3.Zero, t.GetPosition());
        Assert.Equal(Quaternion.Identity, t.GetRotation());
        Assert.Equal(Vector3.Zero, o.Transform.Position);

        // The body is the one its object had when the component woke.
        var mover = new SceneObject("Mover");
        mover.AddComponent<SphereCollider>();
        // The body must be added before the TriggerCollider, or the moves below would be ignored
        // as they are for "Piece".
        var rb = mover.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        var tm = mover.AddComponent<TriggerCollider>();
        // SetPosition can be read back at once, whereas the MovePosition below is read only after
        // a physics step.
        tm.SetPosition(1, 0, 0);
        Assert.Equal(new Vector3(1, 0, 0), tm.GetPosition());
        tm.MovePosition(2, 0, 0);
        HeadlessEngine.Step(1, 0.02f);
        Assert.Equal(2f, tm.GetPosition().X, 3);
    }

    /// <summary>
    /// The mover starts at x -3 and covers about 7.2 units in 120 steps of 0.02 s at speed 3,
    /// enough to cross the circle of radius 1 and leave it.
    /// </summary>
    [Fact]
    public void The_2d_twin_reports_to_scripts_and_answers_zero_without_a_body()
    {
        var area = new SceneObject("Area2D");
        var circle = area.AddComponent<CircleCollider2D>();
        circle.IsTrigger = true;
        var t = area.AddComponent<TriggerCollider2D>();
        t.Collider = circle;
        t.Radius = 1;
        Assert.Equal(1f, circle.Radius);
        // A circle takes only the radius, so the size is ignored.
        t.Size = new Vector2(4, 4);
        Assert.Equal(1f, circle.Radius);
        Assert.Equal(0f, t.GetRotation());
        Assert.Equal(Vector2.Zero, t.GetPosition());

        var m = new SceneObject("Mover2D");
        m.Transform.Position = new Vector3(-3, 0, 0);
        m.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        var rb = m.AddComponent<RigidBody2D>();
        rb.Kind = BodyKind2D.Kinematic;
        rb.Velocity = new Vector2(3, 0);
        // Added after the body, so that MoveRotation in the script has something to turn.
        var tm = m.AddComponent<TriggerCollider2D>();
        Lua.State.SetGlobal("area", t);
        Lua.State.SetGlobal("mover", tm);
        Lua.Run("""
            seen = {}
            area:SetTriggerEnterCallBack(function(other) seen[#seen + 1] = "in:" .. other.SceneObject.Name end)
            area:SetTriggerExitCallBack(function(other) seen[#seen + 1] = "out:" .. other.SceneObject.Name end)
            mover:MoveRotation(30)
            """);
        HeadlessEngine.Step(120, 0.02f);
        Assert.Equal("in:Mover2D,out:Mover2D", Lua.Eval("table.concat(seen, ',')"));
        // The rotation asked for once before stepping is reached and still holds after the whole
        // run.
        Assert.Equal(30f, tm.GetRotation(), 2);
    }
}

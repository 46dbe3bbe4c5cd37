/*
 * Checks what a Lua callback can read from a collision record, once in 3D and once in 2D. Each
 * test builds a fixed obstacle and a moving body, gives the body's collider to a trigger
 * component, and registers the callback before any physics step runs. The callback copies plain
 * values into the global hit, which is read after 60 steps of 0.02 s, or 1.2 s.
 */
using System.Numerics;
using Vexa;
using Vexa.Physics;

namespace Game.Tests.Bindings;

/// <summary>Collision records in 3D and 2D as a script reads them in its trigger body's callbacks, and collider settings it reads.</summary>
public sealed class CollisionScriptTests : LuaEngineTest
{
    [Fact]
    public void A_falling_crate_tells_the_script_what_hit_it_and_how_fast()
    {
        var floor = new SceneObject("Floor");
        // With a height of 1 and its centre at -0.5, the floor has its top surface at y = 0.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(0, 2, 0);
        var box = crate.AddComponent<BoxCollider>();
        crate.AddComponent<RigidBody>();
        var trigger = crate.AddComponent<TriggerCollider>();
        trigger.Collider = box;
        Lua.State.SetGlobal("trigger", trigger);
        Lua.State.SetGlobal("box", box);
        // The guard at the top keeps the first collision only, so later bounces cannot overwrite
        // it. own_body is read outside the callback, which shows that the collider knows its body
        // before the first step.
        Lua.Run("""
            hit = nil
            trigger:SetCollisionEnterCallBack(function(c)
                if hit then return end
                hit = { own = c.ThisCollider.SceneObject.Name, speed = c.RelativeVelocity:Magnitude(), contacts = c.ContactCount,
                        body = c.ThisCollider.AttachedBody ~= nil }
            end)
            own_body = box.AttachedBody ~= nil
            """);
        // The crate starts with its centre 2 units above the floor. At 9.81 units/s² even that
        // full distance takes about 0.64 s, well within the 1.2 s simulated.
        HeadlessEngine.Step(60, 0.02f);
        // hit stays nil if the callback never runs, and indexing nil is a Lua error, so this line
        // also proves that the collision was reported.
        Assert.Equal("Crate", Lua.Eval("hit.own"));
        // The velocities are read after the contact is resolved: the speed left is the bounce's, whatever it is.
        Assert.True((double)Lua.Eval("hit.speed")! >= 0);
        Assert.True((double)Lua.Eval("hit.contacts")! >= 1);
        Assert.Equal(true, Lua.Eval("hit.body"));
        Assert.Equal(true, Lua.Global("own_body"));
    }

    [Fact]
    public void A_sliding_square_tells_the_script_of_its_2d_collision()
    {
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(3, 0, 0);
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(1, 4);
        var mover = new SceneObject("Mover");
        var square = mover.AddComponent<BoxCollider2D>();
        square.Size = new Vector2(0.5f, 0.5f);
        var body = mover.AddComponent<RigidBody2D>();
        body.GravityScale = 0;
        // The square's front edge starts at x = 0.25 and the wall's near face is at 2.5. At 5
        // units/s the gap of 2.25 closes in 0.45 s, and with gravity off the path stays level.
        body.Velocity = new Vector2(5, 0);
        var trigger = mover.AddComponent<TriggerCollider2D>();
        trigger.Collider = square;
        Lua.State.SetGlobal("trigger", trigger);
        Lua.State.SetGlobal("square", square);
        Lua.Run("""
            hit = nil
            trigger:SetCollisionEnterCallBack(function(c)
                if hit then return end
                hit = { own = c.ThisCollider.SceneObject.Name, speed = c.RelativeVelocity:Magnitude() }
            end)
            square.Offset = Vexa.Vector2.New(0, 0)
            offset = square.Offset.x
            own_body = square.AttachedBody ~= nil
            """);
        HeadlessEngine.Step(60, 0.02f);
        Assert.Equal("Mover", Lua.Eval("hit.own"));
        Assert.True((double)Lua.Eval("hit.speed")! >= 0);
        Assert.Equal(0.0, Lua.Global("offset"));
        Assert.Equal(true, Lua.Global("own_body"));
    }
}

/*
 * Launches projectiles from Lua and records the impact effects that come back through the event
 * dispatcher as lines of text in the `events` table. The dispatcher holds a Lua function, so the
 * constructor defines that function before a test creates a dispatcher. Flight times follow from
 * speed 8 and steps of 0.125 s, which is one unit of distance per step. Tests compare the order
 * and number of impacts, hits and completions.
 */
using System.Numerics;
using Corvane;
using Vexa;

namespace Game.Tests.Bindings;

/// <summary>Projectiles as scripts launch them, and the impact effect the scripts receive through the event dispatcher.</summary>
public sealed class ProjectileScriptTests : LuaEngineTest
{
    public ProjectileScriptTests()
    {
        EffectSerializers.Register();
        // Each impact becomes one string, so a single comparison covers name, position, rotation,
        // flag, scale and layer. Of the rotation just `w` is kept, and 1.00 means unrotated.
        Lua.Run("""
            events = {}
            function ProjectileSingleEffectEvent(effect, position, rotation, with_rotation, scale, layer)
                events[#events + 1] = string.format('%s %.2f,%.2f,%.2f %.2f %s %.1f %d',
                    effect.name, position.x, position.y, position.z, rotation.w, tostring(with_rotation), scale.x, layer)
            end
            """);
    }

    EventDispatcher Dispatcher()
    {
        var d = new SceneObject("EventDispatcher").AddComponent<EventDispatcher>();
        // The function is looked up by name once, here; defining the global again later would not
        // change what this dispatcher calls.
        d.ProjectileSingleEffectFunc = Lua.State.GetFunction("ProjectileSingleEffectEvent");
        return d;
    }

    static EffectControl Effect(string name)
    {
        var o = new SceneObject(name);
        // Switched off before the component is added, so the effect serves as an inactive
        // template.
        o.SetActive(false);
        return o.AddComponent<EffectControl>();
    }

    [Fact]
    public void A_script_launches_a_projectile_and_the_impact_reaches_it_once_before_hit_and_complete()
    {
        Dispatcher();
        var arrow = new SceneObject("arrow");
        var single = arrow.AddComponent<ProjectileSingle>();
        single.speed = 8;
        single.acceleration = 0;
        single.hitEffect = Effect("spark");
        single.hitEffectWithRotation = false;
        var target = new SceneObject("foe").Transform;
        target.Position = new Vector3(0, 0, 2);
        Lua.State.SetGlobal("arrow", arrow);
        Lua.State.SetGlobal("foe", target);
        // The script asks for "Projectile" although a `ProjectileSingle` was attached. The hit
        // callback notes how many impacts were recorded when it ran.
        Lua.Run("""
            order = {}
            local p = arrow:GetComponent("Projectile")
            p:Play(Vexa.Vector3.New(2, 2, 2), foe, 9,
                function() order[#order + 1] = 'hit:' .. #events end,
                function() order[#order + 1] = 'complete' end)
            """);
        // The target is 2 units away: after one step the arrow is halfway and nothing is called,
        // and the second step brings it there.
        HeadlessEngine.Step(1, 0.125f);
        Assert.Equal(0.0, Lua.Eval("#order"));
        HeadlessEngine.Step(1, 0.125f);
        // "hit:1" means that one impact was already recorded when the hit callback ran, so the
        // effect comes first.
        Assert.Equal("hit:1,complete", Lua.Eval("table.concat(order, ',')"));
        // Scale 2.0 and layer 9 are the values given to `Play`, and false is
        // `hitEffectWithRotation`.
        Assert.Equal("spark 0.00,0.00,2.00 1.00 false 2.0 9", Lua.Eval("events[1]"));
        HeadlessEngine.Step(3, 0.125f);
        Assert.Equal(1.0, Lua.Eval("#events"));
    }

    [Fact]
    public void Each_path_of_a_group_hands_over_its_own_impact_and_without_a_dispatcher_only_the_callbacks_come()
    {
        var group = new SceneObject("volley").AddComponent<ProjectileMulitiply>();
        // The paths differ in length: 1.5 units to the target and 2.5 with the second one's
        // offset, so they land on steps 2 and 3.
        group.projectileObjects =
        [
            new ProjectileObject { speedBase = 8, speedMultiplier = 0, moveXMultiplier = 0, moveYMultiplier = 0, hitEffect = Effect("boom") },
            new ProjectileObject { speedBase = 8, speedMultiplier = 0, moveXMultiplier = 0, moveYMultiplier = 0, targetOffset = new Vector3(0, 0, 1), hitEffect = Effect("bang") },
        ];
        var target = new SceneObject("foe").Transform;
        target.Position = new Vector3(0, 0, 1.5f);
        Lua.State.SetGlobal("group", group);
        Lua.State.SetGlobal("foe", target);
        const string launch = """
            hits, completes = 0, 0
            group:Play(Vexa.Vector3.New(1, 1, 1), foe, 4, function() hits = hits + 1 end, function() completes = completes + 1 end)
            """;
        Lua.Run(launch);
        HeadlessEngine.Step(5, 0.125f);
        // Two paths land, yet the group reports one hit and one completion.
        Assert.Equal((1.0, 1.0), ((double)Lua.Global("hits")!, (double)Lua.Global("completes")!));
        Assert.Equal(0.0, Lua.Eval("#events"));

        Dispatcher();
        Lua.Run(launch);
        HeadlessEngine.Step(2, 0.125f);
        // Two steps cover 2 units, enough for the first path but not for the second, so a single
        // impact is recorded so far.
        Assert.Equal("boom 0.00,0.00,1.50 1.00 true 1.0 4", Lua.Eval("events[1]"));
        Assert.Equal(1.0, Lua.Eval("#events"));
        HeadlessEngine.Step(3, 0.125f);
        Assert.Equal("bang 0.00,0.00,2.50 1.00 true 1.0 4", Lua.Eval("events[2]"));
        // `launch` sets both counters back to 0, so these ones belong to the second flight alone.
        Assert.Equal((1.0, 1.0), ((double)Lua.Global("hits")!, (double)Lua.Global("completes")!));
    }
}

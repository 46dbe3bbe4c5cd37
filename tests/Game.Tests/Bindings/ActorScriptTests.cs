/*
 * Drives one actor controller from a Lua script and checks what reaches Lua, the controller and
 * its ActorTriggers. The script starts a hit in parts and a whole hit, sets switches and fields,
 * and tests that unbound members read as nil. Engine steps afterwards let the timed parts arrive.
 */
using Vexa;

namespace Game.Tests.Bindings;

/// <summary>The actor controller as scripts drive it: partial hits into a Lua function, switches, flags and the be-hurt fields.</summary>
public sealed class ActorScriptTests : LuaEngineTest
{
    [Fact]
    public void A_script_splits_a_hit_and_switches_the_actors_presentation()
    {
        var root = new SceneObject("Actor");
        // Inactive until the hurts are assigned, so that the components wake with them in place.
        root.SetActive(false);
        var triggers = root.AddComponent<ActorTriggers>();
        var controller = root.AddComponent<ActorController>();
        // Two parts 0.25 s apart, which the script collects in a table.
        controller.hurts = [new HurtData { Action = "combo", HitCount = 2, HitInterval = 0.25f }];
        root.SetActive(true);
        var enemy = new SceneObject("Enemy");
        Lua.State.SetGlobal("actor", controller);
        Lua.State.SetGlobal("enemy", enemy.Transform);
        Lua.Run("""
            parts = {}
            actor:PlayHurt("combo", function(part) parts[#parts + 1] = part end)
            actor:PlayHurt("none", function(part) whole = part end)
            actor.Target = enemy
            actor.IsMainRole = false
            main = actor.IsMainRole
            actor:EnableEffect(false)
            actor:EnableCameraShake(false)
            actor:StopEffects()
            actor:Blink()
            actor:PlayBeHurt()
            actor:PlayProjectile("shoot", enemy, enemy, function() hit = true end)
            actor:PlayHurtShow("combo", enemy, enemy, function() hit = true end)
            actor.beHurtAttach = true
            actor.beHurtPosition = enemy
            hidden = actor.EnableHalt == nil and actor.EnableFootsteps == nil and actor.EnableCameraFOV == nil
                and actor.PlayHit == nil and actor.Hurts == nil and actor.Projectiles == nil and actor.EnableSceneFade == nil
            """);
        // No hurt is named none, so the callback gets the undivided hit of 1, and gets it before
        // the script ends.
        Assert.Equal(1.0, Lua.Global("whole"));
        Assert.Equal(false, Lua.Global("main"));
        Assert.Equal(true, Lua.Global("hidden"));
        // Target and the two switches were set on the controller and are passed on to the
        // triggers.
        Assert.Same(enemy.Transform, triggers.Target);
        Assert.False(triggers.EnableEffect);
        Assert.False(triggers.EnableCameraShake);
        Assert.True(controller.beHurtAttach);
        Assert.Same(enemy.Transform, controller.beHurtPosition);
        // Three steps of 0.125 s make 0.375 s, past the interval of 0.25 s, so both parts have
        // arrived.
        HeadlessEngine.Step(3, 0.125f);
        Lua.Run("count = #parts sum = parts[1] + parts[2]");
        Assert.Equal(2.0, Lua.Global("count"));
        // The parts of a split hit add up to the whole; five decimals allow for float rounding.
        Assert.Equal(1.0, (double)Lua.Global("sum")!, 5);
        // Neither the projectile's callback nor the hurt show's has run by this time.
        Assert.Null(Lua.Global("hit"));
    }
}

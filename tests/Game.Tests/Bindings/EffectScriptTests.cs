/*
 * Drives one effect from Lua through play, finish callback and stop, with simulated frames as its
 * clock. The effect is built in C# and handed over as a global. The script records what it sees in
 * globals, which C# compares between steps.
 */
using Corvane;
using Vexa;

namespace Game.Tests.Bindings;

/// <summary>Effects as scripts drive them: reset, play, wait for the finish and release; only the bound few members show.</summary>
public sealed class EffectScriptTests : LuaEngineTest
{
    [Fact]
    public void A_script_plays_an_effect_and_releases_it_when_it_finishes()
    {
        var o = new SceneObject("aura");
        var effect = o.AddComponent<EffectControl>();
        effect.noScalable = true;
        effect.duration = 0.5f;
        Lua.State.SetGlobal("effect", effect);
        Lua.Run("""
            finished = 0
            no_scale = effect.IsNoScalable
            effect.Fadeout = 0.25
            fadeout = effect.Fadeout
            effect:Reset()
            effect:Play()
            effect:WaitFinsh(function()
                finished = finished + 1
                released = true
            end)
            hidden = effect.Resume == nil and effect.PlaybackSpeed == nil and effect.Duration == nil
                and effect.IsLooping == nil and effect.WaitFadout == nil and effect.ParticleSystems == nil
                and effect.OnLateFrame == nil and effect.State == nil
            by_name = Corvane.EffectControl ~= nil
            """);
        Assert.Equal(true, Lua.Global("no_scale"));
        Assert.Equal(0.25, Lua.Global("fadeout"));
        Assert.Equal(true, Lua.Global("hidden"));
        Assert.Equal(true, Lua.Global("by_name"));
        // The effect lasts 0.5 s of play plus 0.25 s of fade-out, or six steps of 0.125 s. Five
        // steps reach 0.625 s, so the callback must still be silent; the sixth reaches 0.75 s.
        HeadlessEngine.Step(5, 0.125f);
        Assert.Equal(0.0, Lua.Global("finished"));
        HeadlessEngine.Step(1, 0.125f);
        Assert.Equal(1.0, Lua.Global("finished"));
        Assert.Equal(true, Lua.Global("released"));
        // Ten more frames show that the finish callback does not repeat.
        HeadlessEngine.Step(10, 0.125f);
        Assert.Equal(1.0, Lua.Global("finished"));

        // Stopping a paused effect enters the fade-out instead of ending it at once, as Fadeout is
        // still 0.25.
        Lua.Run("effect:Reset() effect:Play() effect:Pause() effect:Stop()");
        Assert.Equal(EffectControl.PlayState.Fadeouting, effect.State);
    }
}

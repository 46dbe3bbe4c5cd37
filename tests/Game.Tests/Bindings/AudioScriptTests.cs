using Vexa.Audio;

namespace Game.Tests.Bindings;

/// <summary>Scripts playing sound items into a pool of their own and driving the controllers, as the sound-effect system's callers do.</summary>
public sealed class AudioScriptTests : Core.EngineTest
{
    [Fact]
    public void A_script_plays_an_item_updates_it_while_it_plays_and_finishes_it()
    {
        using var lua = new LuaGame();
        // Items are authored assets; the scripts get them and play them into a pool of their own.
        var clip = AudioClip.Create("boom", 1, 1000, new float[500]);
        lua.State.SetGlobal("item", new Corvane.AudioItem { name = "boom", maxCount = 1, subItems = [new Corvane.AudioSubItem { audioClip = clip, volume = 1, pitch = 1 }] });
        lua.Run("""
            local root = Vexa.SceneObject.New("pool").Transform
            pool = Corvane.AudioSourcePool.New(root, root)
            valid = item:IsValid()
            c = item:Play(pool)
            c:Play()
            refused = item:Play(pool).IsPlaying
            """);
        Assert.Equal(true, lua.Eval("valid"));
        Assert.Equal(false, lua.Eval("refused"));
        Assert.Equal(true, lua.Eval("c.IsPlaying"));
        Step(5);
        lua.Run("c:Update(); finished = not c.IsPlaying; if finished then c:FinshAudio() end");
        Assert.Equal(true, lua.Eval("finished"));
        Assert.Equal("boom", lua.Eval("tostring(item)"));
        Assert.Equal(true, lua.Eval("item:Play(pool) ~= nil"));
    }
}

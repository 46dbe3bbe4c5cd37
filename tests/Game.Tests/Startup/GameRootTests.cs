/*
 * Boots the whole game through the fixture and checks what GameRoot offers once it is up:
 * restarting, the frame rate sampler, developer commands, shader warming, log filtering and the
 * plain getters. Most tests call Boot, step until loading has finished, act on Root, and then read
 * the script and error lines. The command history and log switch are static, so the tests that
 * change them put them back.
 */
using Vexa;

namespace Game.Tests.Startup;

public class GameRootTests : StartupFixture
{
    [Fact]
    public void TwoRestartsInOneFrameMakeOneRestart()
    {
        Boot();
        StepUntilLoaded();
        var first = Root;
        // A ten second tween that cannot end by itself during the test, so its being inactive
        // right after Restart shows that the restart stopped it.
        var fade = Vexa.Tweening.Tweens.Float(0, 1, 10, _ => { });
        first.Restart();
        first.Restart();
        // Restart only begins the work; the new start-up object appears in later frames, which is
        // why the test steps until Instance changes.
        Assert.False(first.RestartDone);
        Assert.False(fade.IsActive);
        StepUntil(() => GameRoot.Instance != null && !ReferenceEquals(GameRoot.Instance, first));
        StepUntilLoaded();
        // Extra frames give a wrongly queued second restart time to show itself in the counts
        // below.
        Frames(3);
        // One awake from the first boot and one from the restart; a second restart would make it
        // three. GameStop appears once because only the first game is stopped.
        Assert.Equal(2, Lines().Count(l => l == "game root awake"));
        Assert.Equal(2, Lines().Count(l => l == "[test] startup ran"));
        Assert.Equal(1, Lines().Count(l => l == "[test] GameStop"));
    }

    [Fact]
    public void TheFrameRateSamplerIsAddedOnceToTheStartUpObject()
    {
        Boot();
        Frames(1);
        var sampler = Root.GetFPSSampler();
        Assert.Same(sampler, Root.GetFPSSampler());
        Assert.Same(Root.SceneObject, sampler.SceneObject);
    }

    [Fact]
    public void AGmCommandIsStoredAndSentToTheScriptsOfTheRunningGame()
    {
        DeveloperGm.ResetForTests();
        try
        {
            Boot();
            StepUntilLoaded();
            Frames(1);
            DeveloperGm.GmContent = "add_gold 10";
            // Return submits GmContent: the scripts receive it, and it becomes history entry 0
            // with a stored count of 1.
            Assert.True(DeveloperGm.OnKeyUp(Vexa.KeyCode.Return));
            Assert.Contains("[test] gm add_gold 10", Lines());
            Assert.Equal(1, Vexa.SettingsStore.GetInt("history_gm_count"));
            Assert.Equal("add_gold 10", Vexa.SettingsStore.GetString("history_gm_0"));
        }
        finally
        {
            DeveloperGm.ResetForTests();
        }
    }

    [Fact]
    public void AShaderIsWarmedOncePerNameCompilingTheVariantsTheCollectionNames()
    {
        Boot();
        StepUntilLoaded();
        Frames(1);
        var shader = Vexa.Rendering.Shader.Load("""
            shader "Test/Warm"
            pass "P"
            keywords _KEY_A _KEY_B
            vertex
            void main(){}
            end
            fragment
            void main(){}
            end
            end
            """);
        var collection = new Vexa.Rendering.ShaderVariantCollection();
        // Three different keyword sets: none, _KEY_A, and _KEY_A with _KEY_B. They account for the
        // expected VariantCount of 3.
        collection.Add(shader);
        collection.Add(shader, "_KEY_A");
        collection.Add(shader, "_KEY_A", "_KEY_B");
        var material = new Vexa.Rendering.Material(shader);

        // Through the scripts, as the Part's two arguments.
        var lua = Root.LuaState!;
        lua.SetGlobal("collection", collection);
        lua.SetGlobal("material", material);
        // A second material on the same shader. Warming goes by shader name, so the call with it
        // adds no second success line.
        lua.SetGlobal("another", new Vexa.Rendering.Material(shader));
        lua.DoString("GameRoot.Instance:WarmShader(collection, material) GameRoot.Instance:WarmShader(collection, another)");
        Assert.Single(Errors(), e => e == "WarmShader Succ Test/Warm");
        // No device in this headless run: the listed variants are made, ready for their first draw.
        Assert.Equal(3, shader.GetPass(0).VariantCount);

        lua.DoString("GameRoot.Instance:WarmShader(nil, material)");
        // The two words tell which argument was null: True for the nil collection, False for the
        // material.
        Assert.Contains("WarmShader Fail,  True False", Errors());
    }

    [Fact]
    public void TheLogSwitchFiltersAndForceCloses()
    {
        Boot();
        Frames(1);
        // A development build that asks for log output logs everything.
        Assert.Equal(LogLevel.Info, Log.Level);
        // The switch only has an effect outside a debug build. There, false limits the log to
        // errors, while true turns it off completely, and a later false does not turn it on again.
        Application.IsDebugBuild = false;
        Root.UpdateLogEnable(false);
        Assert.Equal(LogLevel.Error, Log.Level);
        Root.UpdateLogEnable(true);
        Assert.False(Log.Enabled);
        Root.UpdateLogEnable(false);
        Assert.False(Log.Enabled);
        // Log.Enabled is static, so leaving it off would silence the tests that follow.
        Log.Enabled = true;
    }

    [Fact]
    public void TheStaticAnswersNeedNoLiveGame()
    {
        // These are read before Boot, so the static getters have to give their empty or default
        // answers with no GameRoot alive.
        Assert.True(GameRoot.IsUseAndroid64());
        Assert.Equal(0, GameRoot.GetEditorTimeStamp());
        Assert.Equal(string.Empty, GameRoot.GetQueryContent());
        Assert.Equal(string.Empty, GameRoot.GetAssetVersion());
        Assert.Null(GameRoot.GetQueryContentTab());
        Boot();
        Frames(1);
        Assert.True(Root.IsLuaFileExist("x"));
        Assert.False(Root.IsLua53());
        Assert.Equal(string.Empty, Root.GetDebugTrackback());
        Assert.Equal(0, Root.Collectgarbage("count"));
        Root.SetDruxUserID("u1");
        Root.SetDruxSceneID(7);
        Assert.Equal("u1", CrashReportAgent.UserId);
        Assert.Equal(7, CrashReportAgent.SceneId);
    }
}

/*
 * Checks the static quality API and the level asset from Lua, with the engine, the quality state
 * and the Lua host set up by a shared base class. QualityLuaTest resets the quality state both
 * before and after a test, because level, listeners and enabled asset are static. The tests then
 * change the level or the asset from a script and compare the C# side, or the other way round.
 */
using Corvane;
using Vexa;
using Vexa.Rendering;

namespace Game.Tests.Bindings;

/// <summary>A headless engine and a Lua host with the quality levels reset, and the process-wide settings a level wrote put back.</summary>
public abstract class QualityLuaTest : IDisposable
{
    internal readonly LuaGame lua;

    protected QualityLuaTest()
    {
        HeadlessEngine.Start();
        QualityConfig.ResetForTests();
        lua = new LuaGame();
    }

    public void Dispose()
    {
        QualityConfig.ResetForTests();
        // Applying a level wrote these process-wide settings.
        GraphicsSettings.PipelineAsset = null;
        QualitySettings.PipelineAsset = null;
        Shader.GlobalMaximumLod = int.MaxValue;
        // The host goes before the engine, the reverse of the order in which the constructor made
        // them.
        lua.Dispose();
        HeadlessEngine.Stop();
        GC.SuppressFinalize(this);
    }
}

/// <summary>The quality levels as the scripts use them: the level, listeners, the levels of the enabled asset.</summary>
public sealed class QualityScriptTests : QualityLuaTest
{
    [Fact]
    public void A_script_sets_the_level_and_hears_of_changes_until_it_unlistens()
    {
        lua.Run("""
            heard = 0
            node = Corvane.QualityConfig.ListenQualityChanged(function() heard = heard + 1 end)
            Corvane.QualityConfig.QualityLevel = 1
            Corvane.QualityConfig.QualityLevel = 1
            """);
        // The level was assigned 1 twice but the listener ran once: writing the level that already
        // stands is not a change.
        Assert.Equal(1.0, lua.Global("heard"));
        Assert.Equal(1, QualityConfig.QualityLevel);
        // The node handed back by ListenQualityChanged is the key for taking the listener off. The
        // level still moves to 2 while the count stays at 1.
        lua.Run("Corvane.QualityConfig.UnlistenQualtiy(node); Corvane.QualityConfig.QualityLevel = 2");
        Assert.Equal(1.0, lua.Global("heard"));
        Assert.Equal(2.0, lua.Eval("Corvane.QualityConfig.QualityLevel"));
    }

    /// <summary>
    /// No asset is enabled in these cases, which is why the highest level is 0 and Instance is nil.
    /// </summary>
    [Theory]
    [InlineData("Corvane.QualityConfig.GetMaxQualityLevel()", 0.0)]
    [InlineData("Corvane.QualityConfig.Instance == nil", true)]
    [InlineData("Corvane.QualityConfig.OpenActorLOD", false)]
    [InlineData("type(Corvane.QualityControlActive)", "table")]
    public void The_static_surface_is_bound(string expression, object expected) => Assert.Equal(expected, lua.Eval(expression));

    [Fact]
    public void A_script_reads_the_levels_of_the_enabled_asset_and_sets_a_shadow_override()
    {
        var config = new QualityConfig { levels = [new QualityLevel { name = "high" }, new QualityLevel { name = "low" }] };
        config.OnEnable();
        // A number picks a level by its index from 0, so 1 is "low"; a string picks it by name;
        // index 5 is past the two levels and gives nil instead of an error.
        Assert.Equal("low", lua.Eval("Corvane.QualityConfig.Instance:GetLevel(1).Name"));
        Assert.Equal("high", lua.Eval("Corvane.QualityConfig.Instance:GetLevel('high').Name"));
        Assert.Equal(true, lua.Eval("Corvane.QualityConfig.Instance:GetLevel(5) == nil"));
        lua.Run("Corvane.QualityConfig.SetOverrideShadowQuality(1, 0)");
        // The first argument, 1, chose the level "low" and the second, 0, is the value stored in
        // it.
        Assert.Equal(0, config.levels[1]!.overrideShadowQuality);
        lua.Run("Corvane.QualityConfig.OnGameStop()");
        Assert.Equal(2, QualityConfig.QualityLevel);
    }
}

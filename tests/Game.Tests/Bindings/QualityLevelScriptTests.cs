/*
 * Runs Lua snippets against the bound quality classes and checks from C# what the scripts read and
 * wrote. The constructor starts the headless engine, resets the quality state and only then makes
 * the Lua host; Dispose puts the process-wide settings back and closes the host before the engine
 * stops. Both tests enable a QualityConfig first, so that the script has an Instance to work on,
 * and then fetch the results through Lua globals.
 */
using System.Numerics;
using Corvane;
using Vexa;
using Vexa.Rendering;

namespace Game.Tests.Bindings;

/// <summary>A quality level's settings as scripts read them, the asset's switches, a made asset and its clearing.</summary>
public sealed class QualityLevelScriptTests : IDisposable
{
    readonly LuaGame lua;

    public QualityLevelScriptTests()
    {
        HeadlessEngine.Start();
        QualityConfig.ResetForTests();
        lua = new LuaGame();
    }

    public void Dispose()
    {
        QualityConfig.ResetForTests();
        // These three are static and outlive the test, so a value left here would reach whichever
        // test runs next. int.MaxValue lifts the shader LOD limit altogether.
        GraphicsSettings.PipelineAsset = null;
        QualitySettings.PipelineAsset = null;
        Shader.GlobalMaximumLod = int.MaxValue;
        lua.Dispose();
        HeadlessEngine.Stop();
    }

    [Fact]
    public void A_script_reads_every_setting_of_a_level()
    {
        var level = new QualityLevel
        {
            name = "mid", pixelLightCount = 3, masterTextureLimit = 1, antiAliasing = 4, softParticles = true, softVegetation = true,
            realtimeReflectionProbes = true, billboardsFaceCameraPosition = false, shadowDistance = 55, shadowNearPlaneOffset = 3,
            shadowCascades = 2, shadowCascade2Split = 0.25f, shadowCascade4Split = new Vector3(0.1f, 0.2f, 0.5f), vSyncCount = 0,
            lodBias = 1.5f, maximumLODLevel = 1, particleRaycastBudget = 256, maxQueuedFrames = 1, asyncUploadTimeSlice = 4,
            asyncUploadBufferSize = 16, shaderMaximumLOD = 300, overrideShadowQuality = 1,
        };
        var config = new QualityConfig { levels = [level] };
        config.OnEnable();
        lua.Run("""
            local l = Corvane.QualityConfig.Instance:GetLevel(0)
            ints = { l.pixelLightCount, l.masterTextureLimit, l.antiAliasing, l.shadowCascades, l.vSyncCount, l.maximumLODLevel,
                     l.particleRaycastBudget, l.maxQueuedFrames, l.asyncUploadTimeSlice, l.asyncUploadBufferSize, l.shaderMaximumLOD,
                     l.overrideShadowQuality }
            l.OverrideShadows = 2
            floats = { l.shadowDistance, l.shadowNearPlaneOffset, l.shadowCascade2Split, l.lodBias, l.shadowCascade4Split.z }
            flags = { l.softParticles, l.softVegetation, l.realtimeReflectionProbes, l.billboardsFaceCameraPosition }
            kinds = { l.anisotropicFiltering, l.shadows, l.shadowResolution, l.shadowProjection, l.blendWeights }
            made = Corvane.QualityLevel.New()
            made.lodBias = 3
            made_bias = made.lodBias
            """);
        // Lua tables count from 1 and numbers arrive as boxed doubles, hence Range(1, 12) and the
        // cast. The last 1 is overrideShadowQuality as it was before the script wrote 2 to
        // OverrideShadows.
        Assert.Equal(new[] { 3.0, 1, 4, 2, 0, 1, 256, 1, 4, 16, 300, 1 }, Enumerable.Range(1, 12).Select(i => (double)lua.Eval($"ints[{i}]")!));
        // The fifth number is the z of shadowCascade4Split (0.1, 0.2, 0.5), so it also shows that
        // a vector setting can be read by component.
        Assert.Equal(new[] { 55.0, 3, 0.25, 1.5, 0.5 }, Enumerable.Range(1, 5).Select(i => Math.Round((double)lua.Eval($"floats[{i}]")!, 4)));
        Assert.Equal("true true true false", lua.Eval("tostring(flags[1]) .. ' ' .. tostring(flags[2]) .. ' ' .. tostring(flags[3]) .. ' ' .. tostring(flags[4])"));
        // The level above leaves these five enums at their defaults, so the expected numbers are
        // taken from the level itself instead of being written out.
        Assert.Equal(new[] { (double)level.anisotropicFiltering, (double)level.shadows, (double)level.shadowResolution, (double)level.shadowProjection, (double)level.blendWeights },
            Enumerable.Range(1, 5).Select(i => (double)lua.Eval($"kinds[{i}]")!));
        Assert.Equal(3.0, lua.Global("made_bias"));
        // The script wrote through the OverrideShadows property; the C# object shows the 2 in its
        // field, so Lua worked on this very level and not on a copy.
        Assert.Equal(2, level.overrideShadowQuality);
    }

    [Fact]
    public void A_script_switches_the_pipeline_options_and_clears_the_asset()
    {
        var config = new QualityConfig { levels = [new QualityLevel { name = "only" }] };
        config.OnEnable();
        // Each switch is written back with the value just read, which exercises getter and setter
        // without changing the state for other tests.
        lua.Run("""
            local Q = Corvane.QualityConfig
            culling = Q.OpenSceneObjCulling
            details = Q.TerrainDetailsSync
            cascades = Q.OpenShadowNoCascades
            Q.OpenSceneObjCulling = culling
            Q.TerrainDetailsSync = details
            Q.OpenShadowNoCascades = cascades
            same = Q.OpenSceneObjCulling == culling and Q.TerrainDetailsSync == details and Q.OpenShadowNoCascades == cascades
            made = Q.New()
            Q.ClearInstance()
            cleared = Q.Instance == nil
            """);
        // Needed beside the check of "same": three missing members would read nil, and nil equals
        // nil.
        Assert.Equal("boolean boolean boolean", lua.Eval("type(culling) .. ' ' .. type(details) .. ' ' .. type(cascades)"));
        Assert.Equal(true, lua.Global("same"));
        Assert.Equal(true, lua.Global("cleared"));
        Assert.IsType<QualityConfig>(lua.Global("made"));
    }
}

/*
 * Builds the demo content into a temporary directory, loads the demo scene from the resulting
 * bundle on a null device, and reads the post effects from the camera in it. The quality level and
 * pipeline asset are static, so the constructor and Dispose reset the level around the test, and
 * Dispose also clears the asset.
 */
using Corvane;
using Game.Tests.Core;
using Glimr;
using Vexa;
using Vexa.Assets;
using Vexa.Tools;

namespace Game.Tests.Render;

/// <summary>The demo world's main camera as its bundle builds it: post effects with their curves, switched by the quality level.</summary>
public sealed class WorldPostEffectsTests : EngineTest
{
    public WorldPostEffectsTests()
    {
        QualityConfig.ResetForTests();
    }

    public override void Dispose()
    {
        QualityConfig.ResetForTests();
        Vexa.Rendering.QualitySettings.PipelineAsset = null;
        base.Dispose();
    }

    [Fact]
    public void The_world_scenes_camera_switches_its_post_effects_by_quality_level()
    {
        string source = Vexa.App.EmbeddedServers.FindDemoContent()!;
        string output = Directory.CreateTempSubdirectory("vexa-world-").FullName;
        try
        {
            // The bundle's file name comes from the build result, so the build has to finish
            // before the path can be formed.
            var result = ContentBuilder.Build(source, output);
            var bundle = AssetBundle.LoadFromFile(Path.Combine(output, result.AssetBundles.Single(b => b.Name == "world/demo").RelativePath))!;
            WorldComponentSerializers.Register();
            UISerializers.Register();
            RenderComponentSerializers.Register();
            // Set before the scene loads, so the first flag check shows the level being applied to
            // a freshly loaded camera.
            QualityConfig.QualityLevel = 1;
            Vexa.Rendering.RenderLoop.Install(new Vexa.Rendering.NullDevice(320, 180));
            using var log = new LogCapture();
            var scene = SceneAsset.LoadFromBundle(bundle, "demo", LoadSceneMode.Additive);
            Assert.NotNull(scene);
            // A component that cannot be deserialized shows up as a log line here, so the log is
            // searched as well as the scene.
            Assert.DoesNotContain(log.Lines, l => l.Text.Contains("ComponentSerializers") || l.Text.Contains("does not support"));
            var cam = SceneObject.Find("Rig/Main Camera")!;
            var fx = cam.GetComponent<PostEffects>()!;
            Assert.NotNull(cam.GetComponent<QualityControlPostEffects>());
            Assert.NotNull(SceneObject.Find("QualityKeys")!.GetComponent<QualityLevelKeys>());
            // Level 1: bloom, saturation and vignette; the curve belongs to level 0.
            Assert.Equal((true, false, true, true), (fx.EnableBloom, fx.EnableColorCurve, fx.EnableSaturation, fx.EnableVignette));
            Assert.True(fx.Enabled);
            Assert.Equal(0.53f, fx.redChannelCurve!.Evaluate(0.5f), 3);
            Assert.Equal(0.04f, fx.blueChannelCurve!.Evaluate(0f), 3);
            // The loaded camera follows later level changes without a reload: 3 disables the whole
            // component, and 0 turns on all four effects, including the curve.
            QualityConfig.QualityLevel = 3;
            Assert.False(fx.Enabled);
            QualityConfig.QualityLevel = 0;
            Assert.Equal((true, true, true, true), (fx.EnableBloom, fx.EnableColorCurve, fx.EnableSaturation, fx.EnableVignette));
            SceneManager.UnloadScene(scene!);
            bundle.Unload(true);
        }
        finally
        {
            Directory.Delete(output, true);
        }
    }
}

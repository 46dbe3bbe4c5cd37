/*
 * Exercises QualityConfig, which keeps the current level, the listeners and the enabled instance
 * in static state and copies a level's values into the engine settings. The helpers build configs
 * whose pipeline assets carry telling names, and Enabled also calls OnEnable, which makes the
 * config the instance and applies the current level. Tests then change the level and compare the
 * engine settings, usually by asset identity. Since all of this state is global, the constructor
 * sets a known start and Dispose puts it back.
 */
using Corvane;
using Glimr;
using Glimr.WebGL;
using Vexa;
using Vexa.Rendering;

namespace Game.Tests.Render;

/// <summary>Quality levels: current level and listeners, applying a level's settings, pipeline choice per platform, switches.</summary>
public sealed class QualityConfigTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these two hold the values from before
    /// the constructor overwrites them.
    /// </summary>
    readonly WebGLPlatSetting? savedPlat = WebGLChannelAgent.platSetting;
    readonly string savedPlatform = WebGLDevice.platform;
    readonly List<ZefRenderPipelineAsset> assets = new();

    public QualityConfigTests()
    {
        HeadlessEngine.Start();
        RenderPipelineHooks.Install();
        QualityConfig.ResetForTests();
        // With the editor kind the renderPipeline slot is the one chosen, which is why most tests
        // compare against that slot.
        WebGLChannelAgent.platSetting = new WebGLPlatSetting { platType = WebGLPlatType.Editor };
        WebGLDevice.platform = "Windows";
    }

    public void Dispose()
    {
        QualityConfig.ResetForTests();
        WebGLChannelAgent.platSetting = savedPlat;
        WebGLDevice.platform = savedPlatform;
        GraphicsSettings.PipelineAsset = null;
        QualitySettings.PipelineAsset = null;
        // Applying a level also writes the global shader LOD limit, so it is lifted again here.
        Shader.GlobalMaximumLod = int.MaxValue;
        HeadlessEngine.Stop();
        GlimrTestAccess.Reset();
    }

    /// <summary>
    /// The module and terrain settings are filled in because the switches tested further down write
    /// into them.
    /// </summary>
    ZefRenderPipelineAsset Asset(string name)
    {
        var a = ZefRenderPipelineAsset.CreateDefault();
        a.Name = name;
        a.modulesSetting = new ModulesSetting();
        a.terrainSetting = new TerrainSetting();
        assets.Add(a);
        return a;
    }

    /// <summary>
    /// Every slot gets its own asset and suffix, so the name in force tells which slot was picked:
    /// level 1 on an app platform gives "L1.app".
    /// </summary>
    QualityLevel Level(string name) => new()
    {
        name = name,
        renderPipeline = Asset(name + ".other"),
        appRenderPipeline = Asset(name + ".app"),
        pcWebRenderPipeline = Asset(name + ".pcWeb"),
        iosWebRenderPipeline = Asset(name + ".iosWeb"),
    };

    /// <summary>
    /// The result is not yet enabled, so tests can still edit its levels, or check what happens
    /// without an instance.
    /// </summary>
    QualityConfig Config(int count = 4)
    {
        var levels = new QualityLevel?[count];
        for (int i = 0; i < count; i++)
            levels[i] = Level("L" + i);
        return new QualityConfig { Name = "QualityConfig", levels = levels };
    }

    QualityConfig Enabled(int count = 4)
    {
        var c = Config(count);
        c.OnEnable();
        return c;
    }

    [Fact]
    public void Setting_the_current_value_does_nothing_and_after_game_stop_two_is_current()
    {
        var config = Enabled();
        int calls = 0;
        QualityConfig.ListenQualityChanged(() => calls++);
        // The reset in the constructor leaves level 0 current, so this assignment is no change and
        // nobody is called.
        QualityConfig.QualityLevel = 0;
        Assert.Equal(0, calls);

        QualityConfig.QualityLevel = 1;
        Assert.Equal(1, calls);
        Assert.Same(config.levels[1]!.renderPipeline, GraphicsSettings.PipelineAsset);

        QualityConfig.OnGameStop();
        Assert.Equal(2, QualityConfig.QualityLevel);
        // Stopping applies nothing: the level 1 asset is still in force.
        Assert.Same(config.levels[1]!.renderPipeline, GraphicsSettings.PipelineAsset);
        // Stopping has dropped the first listener. Level 3 therefore raises the count from 1 to 2;
        // had the old one survived, it would be 3.
        QualityConfig.ListenQualityChanged(() => calls++);
        QualityConfig.QualityLevel = 2;
        Assert.Equal(1, calls);
        Assert.Same(config.levels[1]!.renderPipeline, GraphicsSettings.PipelineAsset);
        QualityConfig.QualityLevel = 3;
        Assert.Equal(2, calls);
        // The config is still the instance after the stop, so a real change of level applies its
        // asset again.
        Assert.Same(config.levels[3]!.renderPipeline, GraphicsSettings.PipelineAsset);
    }

    [Fact]
    public void Listeners_run_in_order_from_a_copy_so_they_may_unregister_and_register_while_called()
    {
        Enabled();
        var order = new List<string>();
        // Declared ahead of the lambda so that the callback can name its own node. The variable is
        // assigned when registration returns, before any level change can run the callback.
        LinkedListNode<Action?>? selfNode = null;
        QualityConfig.ListenQualityChanged(() => order.Add("a"));
        selfNode = QualityConfig.ListenQualityChanged(() =>
        {
            order.Add("self");
            QualityConfig.UnlistenQualtiy(selfNode);
            QualityConfig.ListenQualityChanged(() => order.Add("late"));
        });
        // A null listener may be registered and is passed over when the others are called.
        QualityConfig.ListenQualityChanged(null);
        QualityConfig.ListenQualityChanged(() => order.Add("c"));

        QualityConfig.QualityLevel = 1;
        // "late" was added during this round but is missing from it, and "c" still runs although
        // its predecessor removed itself.
        Assert.Equal(["a", "self", "c"], order);

        order.Clear();
        QualityConfig.QualityLevel = 2;
        Assert.Equal(["a", "c", "late"], order);
    }

    [Fact]
    public void A_node_from_before_game_stop_is_ignored_when_unregistered()
    {
        // This node belongs to the list that the stop discards. LinkedList.Remove throws for a
        // node of another list, so unregistering has to notice this and do nothing, as it does for
        // null.
        var old = QualityConfig.ListenQualityChanged(() => { });
        QualityConfig.OnGameStop();
        int calls = 0;
        QualityConfig.ListenQualityChanged(() => calls++);
        QualityConfig.UnlistenQualtiy(old);
        QualityConfig.UnlistenQualtiy(null);
        // The stop made 2 current, so 0 is a real change and reaches the one listener registered
        // since.
        QualityConfig.QualityLevel = 0;
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_level_outside_the_array_is_stored_and_announced_but_applies_nothing()
    {
        var config = Enabled(2);
        Assert.Same(config.levels[0]!.renderPipeline, GraphicsSettings.PipelineAsset);
        int calls = 0;
        QualityConfig.ListenQualityChanged(() => calls++);
        // Both values miss an array of two, one past its end and one below zero. Each still counts
        // as a change, hence two calls, while the asset of level 0 stays in force.
        QualityConfig.QualityLevel = 5;
        QualityConfig.QualityLevel = -1;
        Assert.Equal(-1, QualityConfig.QualityLevel);
        Assert.Equal(2, calls);
        Assert.Same(config.levels[0]!.renderPipeline, GraphicsSettings.PipelineAsset);
    }

    [Fact]
    public void Applying_a_level_sets_every_engine_setting()
    {
        var config = Config(2);
        var l = config.levels[1]!;
        l.pixelLightCount = 4;
        l.masterTextureLimit = 1;
        l.anisotropicFiltering = AnisotropicFiltering.ForceEnable;
        l.antiAliasing = 4;
        l.softParticles = true;
        l.softVegetation = true;
        l.realtimeReflectionProbes = true;
        l.billboardsFaceCameraPosition = false;
        l.shadows = ShadowMode.Hard;
        l.shadowResolution = ShadowResolution.Low;
        l.shadowProjection = ShadowProjection.StableFit;
        l.shadowDistance = 55f;
        l.shadowNearPlaneOffset = 3f;
        l.shadowCascades = 2;
        l.shadowCascade2Split = 0.5f;
        l.shadowCascade4Split = new(0.1f, 0.3f, 0.6f);
        l.blendWeights = SkinWeights.TwoBones;
        l.vSyncCount = 0;
        l.lodBias = 0.75f;
        l.maximumLODLevel = 1;
        l.particleRaycastBudget = 64;
        l.maxQueuedFrames = 1;
        l.asyncUploadTimeSlice = 5;
        l.asyncUploadBufferSize = 16;
        l.shaderMaximumLOD = 300;
        // Enabling applies level 0 first; the values set above reach the engine only with the
        // change to level 1.
        config.OnEnable();
        QualityConfig.QualityLevel = 1;

        Assert.Same(l.renderPipeline, QualitySettings.PipelineAsset);
        // The pipeline asset is written to both the quality and the graphics settings, so a change
        // to one has to keep the other in step.
        Assert.Same(l.renderPipeline, GraphicsSettings.PipelineAsset);
        Assert.Equal(4, QualitySettings.PixelLightCount);
        Assert.Equal(1, QualitySettings.MasterTextureLimit);
        Assert.Equal(AnisotropicFiltering.ForceEnable, QualitySettings.AnisotropicFiltering);
        Assert.Equal(4, QualitySettings.AntiAliasing);
        Assert.True(QualitySettings.SoftParticles);
        Assert.True(QualitySettings.SoftVegetation);
        Assert.True(QualitySettings.RealtimeReflectionProbes);
        Assert.False(QualitySettings.BillboardsFaceCameraPosition);
        Assert.Equal(ShadowMode.Hard, QualitySettings.Shadows);
        Assert.Equal(ShadowResolution.Low, QualitySettings.ShadowResolution);
        Assert.Equal(ShadowProjection.StableFit, QualitySettings.ShadowProjection);
        Assert.Equal(55f, QualitySettings.ShadowDistance);
        Assert.Equal(3f, QualitySettings.ShadowNearPlaneOffset);
        Assert.Equal(2, QualitySettings.ShadowCascades);
        Assert.Equal(0.5f, QualitySettings.ShadowCascade2Split);
        Assert.Equal(new System.Numerics.Vector3(0.1f, 0.3f, 0.6f), QualitySettings.ShadowCascade4Split);
        Assert.Equal(SkinWeights.TwoBones, QualitySettings.SkinWeights);
        Assert.Equal(0, QualitySettings.VSyncCount);
        Assert.Equal(0.75f, QualitySettings.LodBias);
        Assert.Equal(1, QualitySettings.MaximumLODLevel);
        Assert.Equal(64, QualitySettings.ParticleRaycastBudget);
        Assert.Equal(1, QualitySettings.MaxQueuedFrames);
        Assert.Equal(5, QualitySettings.AsyncUploadTimeSlice);
        Assert.Equal(16, QualitySettings.AsyncUploadBufferSize);
        Assert.Equal(300, Shader.GlobalMaximumLod);
        // These settings are static, so the texture limit of 1 used above is set back to 0.
        QualitySettings.MasterTextureLimit = 0;
        QualitySettings.VSyncCount = 0;
    }

    [Fact]
    public void The_shadow_override_replaces_the_shadow_kind_and_reapplies_the_current_level()
    {
        var config = Enabled(3);
        config.levels[1]!.shadows = ShadowMode.Soft;
        QualityConfig.QualityLevel = 1;
        Assert.Equal(ShadowMode.Soft, QualitySettings.Shadows);

        // Override 0 means no shadows and -1 means no override, which brings back the level's own
        // kind. Level 1 is current, so both calls take effect at once without a change of level.
        QualityConfig.SetOverrideShadowQuality(1, 0);
        Assert.Equal(0, config.levels[1]!.overrideShadowQuality);
        Assert.Equal(ShadowMode.None, QualitySettings.Shadows);

        QualityConfig.SetOverrideShadowQuality(1, -1);
        Assert.Equal(ShadowMode.Soft, QualitySettings.Shadows);

        // Another level only stores the override.
        QualityConfig.SetOverrideShadowQuality(2, 1);
        Assert.Equal(1, config.levels[2]!.overrideShadowQuality);
        Assert.Equal(ShadowMode.Soft, QualitySettings.Shadows);
        // Indexes outside the array are ignored and do not throw.
        QualityConfig.SetOverrideShadowQuality(-1, 1);
        QualityConfig.SetOverrideShadowQuality(7, 1);

        // The property writes through to the same field that the static method sets.
        config.levels[2]!.OverrideShadows = 0;
        Assert.Equal(0, config.levels[2]!.overrideShadowQuality);
    }

    [Fact]
    public void Without_an_enabled_asset_the_shadow_override_is_not_stored()
    {
        var config = Config(2);
        QualityConfig.SetOverrideShadowQuality(0, 0);
        // The static method finds levels through the enabled instance. This config never became
        // one, so its field keeps the default of -1.
        Assert.Equal(-1, config.levels[0]!.overrideShadowQuality);
    }

    [Theory]
    [InlineData(WebGLPlatType.Android, "androidWeb", ".app")]
    [InlineData(WebGLPlatType.IOS, "iosWeb", ".app")]
    [InlineData(WebGLPlatType.Web, "iosWeb", ".iosWeb")]
    [InlineData(WebGLPlatType.Web, "pcWeb", ".pcWeb")]
    [InlineData(WebGLPlatType.Web, "androidWeb", ".other")]
    [InlineData(WebGLPlatType.Windows, "Windows", ".app")]
    [InlineData(WebGLPlatType.Editor, "Windows", ".other")]
    public void The_pipeline_asset_is_chosen_by_platform_kind(WebGLPlatType plat, string platform, string suffix)
    {
        WebGLChannelAgent.platSetting = new WebGLPlatSetting { platType = plat };
        WebGLDevice.platform = platform;
        // Comes after the platform is set, because enabling already picks and applies an asset.
        Enabled(3);
        // Starts at 1 because level 0 is current already and assigning it would apply nothing.
        for (int level = 1; level < 3; level++)
        {
            QualityConfig.QualityLevel = level;
            Assert.Equal("L" + level + suffix, GraphicsSettings.PipelineAsset?.Name);
        }
    }

    [Fact]
    public void An_empty_pipeline_slot_is_applied_as_it_is()
    {
        var config = Enabled(2);
        // An empty slot replaces the asset of level 0 with null in both settings; the earlier
        // asset is not kept as a fallback.
        config.levels[1]!.renderPipeline = null;
        QualityConfig.QualityLevel = 1;
        Assert.Null(GraphicsSettings.PipelineAsset);
        Assert.Null(QualitySettings.PipelineAsset);
    }

    [Fact]
    public void Enabling_makes_the_instance_and_applies_the_current_level_disabling_and_clearing_drop_it()
    {
        // With no instance the level is only stored, and OnEnable applies it later.
        QualityConfig.QualityLevel = 2;
        var config = Config(3);
        Assert.Null(QualityConfig.Instance);
        config.OnEnable();
        Assert.Same(config, QualityConfig.Instance);
        Assert.Same(config.levels[2]!.renderPipeline, GraphicsSettings.PipelineAsset);

        config.OnDisable();
        Assert.Null(QualityConfig.Instance);
        // The level changes to 1 while the config is disabled, so the level 2 asset stays in force
        // until it is enabled again.
        QualityConfig.QualityLevel = 1;
        Assert.Same(config.levels[2]!.renderPipeline, GraphicsSettings.PipelineAsset);

        config.OnEnable();
        Assert.Same(config.levels[1]!.renderPipeline, GraphicsSettings.PipelineAsset);
        // Clearing also destroys the config object, whereas OnDisable merely drops the reference.
        // A second call with nothing left is harmless, and the stored level survives both.
        QualityConfig.ClearInstance();
        Assert.Null(QualityConfig.Instance);
        Assert.False(config.IsAlive);
        QualityConfig.ClearInstance();
        Assert.Equal(1, QualityConfig.QualityLevel);
    }

    [Fact]
    public void Levels_are_found_by_index_and_by_name()
    {
        var config = Config(3);
        Assert.Equal(3, config.GetLevelCount());
        Assert.Equal("L1", config.GetLevel(1)?.Name);
        // Index 3 is one past the end; both bad indexes and an unknown name give null.
        Assert.Null(config.GetLevel(3));
        Assert.Null(config.GetLevel(-1));
        Assert.Same(config.levels[2], config.GetLevel("L2"));
        Assert.Null(config.GetLevel("nope"));
        // This config was never enabled, and the static maximum is 0 in that state although it has
        // three levels.
        Assert.Equal(0, QualityConfig.GetMaxQualityLevel());
    }

    [Fact]
    public void Shadow_without_cascades_switch_turns_cascades_off_only_when_set_true()
    {
        var asset = Asset("active");
        asset.shadow.isSupportShadow = false;
        asset.shadow.shadowCascades = ShadowCascadesOption.FourCascades;
        GraphicsSettings.PipelineAsset = asset;

        // Setting true both switches shadows on and removes the cascades, so the earlier four
        // cascades are lost.
        QualityConfig.OpenShadowNoCascades = true;
        Assert.True(asset.shadow.isSupportShadow);
        Assert.Equal(ShadowCascadesOption.NoCascades, asset.shadow.shadowCascades);
        Assert.True(QualityConfig.OpenShadowNoCascades);

        asset.shadow.shadowCascades = ShadowCascadesOption.TwoCascades;
        // Setting false only switches shadows off; the cascade choice made just before stays as it
        // was.
        QualityConfig.OpenShadowNoCascades = false;
        Assert.False(asset.shadow.isSupportShadow);
        Assert.Equal(ShadowCascadesOption.TwoCascades, asset.shadow.shadowCascades);
    }

    [Fact]
    public void The_module_and_terrain_switches_write_the_active_asset()
    {
        var asset = Asset("active");
        GraphicsSettings.PipelineAsset = asset;
        var modules = asset.modulesSetting!;

        QualityConfig.OpenSceneObjCulling = false;
        Assert.False(modules.sceneObjBoundsCullingSetting.useBoundsCulling);
        Assert.False(QualityConfig.OpenSceneObjCulling);

        // Cleared first, so that the later check proves that the switch itself raised the flag.
        modules.actorSetting.isDirty = false;
        QualityConfig.OpenActorLOD = false;
        Assert.False(modules.actorSetting.useActorLod);
        Assert.True(modules.actorSetting.isDirty);
        Assert.False(QualityConfig.OpenActorLOD);

        QualityConfig.TerrainDetailsSync = true;
        Assert.True(asset.terrainSetting!.detail.cpuSetting.isSync);
        Assert.True(QualityConfig.TerrainDetailsSync);

        // With no asset of ours in force the switches read false and writes go nowhere.
        GraphicsSettings.PipelineAsset = null;
        QualityConfig.OpenShadowNoCascades = true;
        QualityConfig.OpenActorLOD = true;
        Assert.False(QualityConfig.OpenShadowNoCascades);
        Assert.False(QualityConfig.OpenActorLOD);
    }

    [Fact]
    public void Quality_control_active_only_stores_its_override_level()
    {
        var o = new SceneObject("qc");
        try
        {
            var qc = o.AddComponent<QualityControlActive>();
            // The override starts at -1, and setting it registers no quality listener, so the node
            // stays null.
            Assert.Equal(-1, qc.overrideLevel);
            qc.SetOverrideLevel(3);
            Assert.Equal(3, qc.overrideLevel);
            Assert.Null(qc.listenNode);
        }
        finally
        {
            // The object belongs to no scene helper that would remove it, so the test destroys it
            // even when an assertion fails.
            VexaObject.DestroyImmediate(o);
        }
    }
}

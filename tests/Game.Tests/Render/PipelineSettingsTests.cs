/*
 * Calls the pipeline's settings and helper functions directly and checks the values they compute,
 * mostly without rendering a frame. A test fills in a setting or a `PipelineContext` by hand, sets
 * the camera where the rule depends on it, calls one function and compares the result. The null
 * device supplies the back buffer size and the capabilities. Several results are kept in static
 * classes such as `Cameras` and `SystemInfos`, so each test gets a new scene and what it changes
 * beyond the scene's reset is put back by hand.
 */
using System.Numerics;
using Glimr;
using Vexa;
using Vexa.Rendering;

namespace Game.Tests.Render;

/// <summary>Rules of the settings, cameras, sizes, formats, filters and capabilities, outside of frames.</summary>
public sealed class PipelineSettingsTests : IDisposable
{
    readonly NullDevice device = new(1280, 720);
    readonly PipelineScene scene;

    public PipelineSettingsTests() => scene = new PipelineScene(device);

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// With four cascades the first split is held 0.1 below the second (20 becomes 9.9 under 10)
    /// and the third is capped at 50 (80 becomes 50). With two, a first split of 0 is raised to
    /// 0.01 and the unused splits become 0. Without cascades the first is 1 and the others 0.
    /// </summary>
    [Theory]
    [InlineData(ShadowCascadesOption.FourCascades, 20f, 10f, 23.35f, 9.9f, 10f, 23.35f)]
    [InlineData(ShadowCascadesOption.FourCascades, 3.35f, 10f, 80f, 3.35f, 10f, 50f)]
    [InlineData(ShadowCascadesOption.TwoCascades, 0f, 10f, 23.35f, 0.01f, 0f, 0f)]
    [InlineData(ShadowCascadesOption.NoCascades, 5f, 10f, 23.35f, 1f, 0f, 0f)]
    public void Shadow_splits_are_validated_in_place(ShadowCascadesOption cascades, float s1, float s2, float s3, float e1, float e2, float e3)
    {
        var s = new PipelineShadowSetting { shadowCascades = cascades, csSplit1 = s1, csSplit2 = s2, csSplit3 = s3 };
        // `Update` writes the corrected splits back into the setting itself.
        s.Update(new PipelineContext(scene.Asset));
        Assert.Equal(e1, s.csSplit1, 4);
        Assert.Equal(e2, s.csSplit2, 4);
        Assert.Equal(e3, s.csSplit3, 4);
        Assert.Equal(cascades switch { ShadowCascadesOption.TwoCascades => 2, ShadowCascadesOption.FourCascades => 4, _ => 1 }, s.GetCascadesCount());
    }

    /// <summary>
    /// The second number is the count of entries up to the last filled one. Three names fill
    /// indices 15 to 17, giving 18; twenty would run past the end, so they are cut at 32.
    /// </summary>
    [Theory]
    [InlineData(3, 18)]
    [InlineData(20, 32)]
    public void User_resources_name_rendering_layers_from_bit_15(int given, int lastFilled)
    {
        var names = new string[given];
        for (int i = 0; i < given; i++)
            names[i] = "L" + i;
        scene.Asset.userResources = new QzPipelineResources { renderingLayerMaskNames = names };
        var all = scene.Asset.renderingLayerMaskNames;
        Assert.Equal(32, all.Length);
        // Both properties hand out the same array, so a change through one shows in the other.
        Assert.Same(all, scene.Asset.prefixedRenderingLayerMaskNames);
        for (int i = 0; i < 15; i++)
            Assert.Equal(string.Empty, all[i]);
        Assert.Equal("L0", all[15]);
        // The name at index n is L(n - 15). For the cut list the last index is 31, which holds
        // L16.
        Assert.Equal("L" + (lastFilled - 16), all[lastFilled - 1]);
        Assert.Null(scene.Asset.defaultMaterial);
    }

    [Fact]
    public void Features_settings_by_name()
    {
        var f = new FeaturesSettings();
        // A null setting is accepted and counts as disabled.
        f.AddFeatureSetting("Blur", null!);
        Assert.False(f.IsQualityEnable("Blur"));
        var s = new BaseFeatureSetting { enable = true };
        // Adding under a name already present replaces the setting, and the name is written into
        // it.
        f.AddFeatureSetting("Blur", s);
        Assert.Equal("Blur", s.featureName);
        Assert.True(f.IsQualityEnable("Blur"));
        // A type that has no setting is reported as disabled and causes no exception.
        Assert.False(f.IsQualityEnable(typeof(Recorder)));
    }

    [Fact]
    public void Cluster_size_rule_takes_the_culling_distances_and_the_larger_sizes()
    {
        var c = new ClusterSetting();
        c.cullingSize.useSizeCulling = true;
        c.earlyZ.useSizeCulling = true;
        c.cullingSize.sizeSetting = new ClusterSetting.SizeSetting { nearDistance = 10, farDistance = 20, nearSize = 40, farSize = 5 };
        // `MarkDirty` applies the rule: early-Z takes over the culling distances, 10 and 20, but
        // for each size keeps the larger of the two values. The near size becomes 40, while the
        // far size stays at 50 because the culling value is only 5.
        c.MarkDirty();
        var e = c.earlyZ.sizeSetting;
        Assert.True(c.isDirty);
        Assert.Equal((10f, 20f, 40f, 50f), (e.nearDistance, e.farDistance, e.nearSize, e.farSize));
    }

    [Theory]
    [InlineData(1920, 1080, RtDimensionSize.Percent70, 1344, 756)]
    [InlineData(1920, 1080, RtDimensionSize.Percent90, 1728, 972)]
    [InlineData(1920, 1080, RtDimensionSize.Percent30, 575, 323)]
    [InlineData(1920, 1080, RtDimensionSize.Full, 1920, 1080)]
    public void Camera_render_size_is_scaled_in_single_precision_and_truncated(int w, int h, RtDimensionSize p, int ew, int eh)
    {
        // The back buffer size has to be set before `SetCurrentCamera`, which derives the camera
        // size from it.
        device.BackBufferWidth = w;
        device.BackBufferHeight = h;
        scene.Asset.quality.mainCameraResolution = p;
        var cam = scene.Camera("main");
        var ctx = new PipelineContext(scene.Asset) { quality = scene.Asset.quality };
        ctx.SetCamera(cam);
        Cameras.SetCurrentCamera(ctx);
        Assert.Equal((ew, eh), (Cameras.cameraWidth, Cameras.camerHeight));
        // A main camera's size is also kept apart, in the `s_mainCamera` fields.
        Assert.Equal((ew, eh), (Cameras.s_mainCameraWidth, Cameras.s_mainCameraHeight));
    }

    [Fact]
    public void A_ui_scene_camera_takes_the_main_percentage_and_defaults_hold_before_the_first_camera()
    {
        scene.Asset.quality.mainCameraResolution = RtDimensionSize.Percent50;
        scene.Asset.quality.uiCameraResolution = RtDimensionSize.Percent10;
        var cam = scene.Camera("uiscene", tag: "UISceneCamera");
        Cameras.SetCameras([cam]);
        // `SetCameras` alone doesn't compute a size, so the defaults of 1334 by 768 still stand.
        Assert.Equal((1334, 768), (Cameras.cameraWidth, Cameras.camerHeight));
        var ctx = new PipelineContext(scene.Asset) { quality = scene.Asset.quality };
        ctx.SetCamera(cam);
        Cameras.SetCurrentCamera(ctx);
        // Half of 1280 by 720. The UI percentage of 10 would have given 128 by 72, so the two
        // settings can't be confused.
        Assert.Equal((640, 360), (Cameras.cameraWidth, Cameras.camerHeight));
        Assert.Equal(CameraTag.UISceneCamera, Cameras.GetCameraTag(cam));
        Assert.Equal(CameraTag.Untagged, Cameras.GetCameraTag(null));
    }

    [Theory]
    [InlineData(RtDimensionSize.Percent30, 383, 215)]
    [InlineData(RtDimensionSize.Percent50, 640, 360)]
    [InlineData(RtDimensionSize.Percent80, 1023, 575)]
    public void Texture_sizes_follow_the_single_precision_percentage(RtDimensionSize size, int w, int h)
    {
        // Set directly, as no camera is rendered; the scene's teardown resets `Cameras`.
        Cameras.s_cameraWidth = 1280;
        Cameras.s_cameraHeight = 720;
        RenderTextures.GetRenderTextureSize(size, out int rw, out int rh);
        Assert.Equal((w, h), (rw, rh));
    }

    /// <summary>
    /// Asking for alpha turns both HDR formats into ARGBHalf and RGB565 into Default. Without
    /// alpha, the unsupported packed float format falls back to DefaultHDR, so it stays HDR.
    /// </summary>
    [Theory]
    [InlineData(ColorRtForamt.DefaultHDR, true, TargetFormat.ARGBHalf)]
    [InlineData(ColorRtForamt.RGB111110Float, true, TargetFormat.ARGBHalf)]
    [InlineData(ColorRtForamt.RGB565, true, TargetFormat.Default)]
    [InlineData(ColorRtForamt.RGB111110Float, false, TargetFormat.DefaultHDR)]
    [InlineData(ColorRtForamt.Default, false, TargetFormat.Default)]
    public void Colour_formats_take_alpha_and_fall_back(ColorRtForamt f, bool alpha, TargetFormat expected)
    {
        // The null device lacks the packed float format, so RGB111110Float falls back.
        Assert.Equal(expected, RenderTextures.GetRenderTextureFormat(f, alpha));
    }

    /// <summary>
    /// Main and UI cameras take their own setting, and a value of 0 gives 32. An untagged camera
    /// ignores both settings and also gets 32.
    /// </summary>
    [Theory]
    [InlineData("MainCamera", DepthBit.Depth16, 16)]
    [InlineData("MainCamera", (DepthBit)0, 32)]
    [InlineData("UICamera", DepthBit.DepthStencil24, 24)]
    [InlineData("Untagged", DepthBit.Depth16, 32)]
    public void Depth_bits_by_role(string tag, DepthBit bits, int expected)
    {
        scene.Asset.quality.mainCameraDepthBit = bits;
        scene.Asset.quality.uiCameraDepthBit = bits;
        var ctx = new PipelineContext(scene.Asset) { quality = scene.Asset.quality };
        ctx.SetCamera(scene.Camera("c", tag: tag));
        Assert.Equal(expected, RenderTextures.GetDepthBit(ctx));
    }

    /// <summary>
    /// A mask is widened only if it holds bit 0. Mask 9 gains 0xC0 at Good and becomes 0xC9, while
    /// mask 1 gains 0x80 at Normal. At Low the main camera's mask stays as it is, but a UI camera's
    /// gains 0xE0. Mask 4 lacks bit 0 and is returned unchanged.
    /// </summary>
    [Theory]
    [InlineData(SRPQualityLevel.Good, "MainCamera", 9u, 0xC9u)]
    [InlineData(SRPQualityLevel.Low, "MainCamera", 9u, 9u)]
    [InlineData(SRPQualityLevel.Low, "UICamera", 9u, 0xE9u)]
    [InlineData(SRPQualityLevel.Perfect, "MainCamera", 4u, 4u)]
    [InlineData(SRPQualityLevel.Normal, "MainCamera", 1u, 0x81u)]
    public void Filtering_widens_masks_holding_default_by_quality(SRPQualityLevel q, string tag, uint mask, uint expected)
    {
        var ctx = new PipelineContext(scene.Asset) { quality = new PipelineQualitySetting { qualityLevel = q } };
        ctx.SetCamera(scene.Camera("c", tag: tag));
        var f = RenderPipelineUtil.CreateFilteringSettings(ctx, QueueRange.Opaque, -1, mask);
        Assert.Equal(expected, f.RenderingLayerMask);
    }

    [Theory]
    [InlineData(true, SortFlags.Opaque, (SortFlags)10)]
    [InlineData(true, SortFlags.Transparent, SortFlags.Transparent)]
    [InlineData(true, SortFlags.Queue, SortFlags.Queue)]
    [InlineData(false, SortFlags.Opaque, SortFlags.Opaque)]
    public void The_sorting_override_replaces_only_the_common_orders(bool on, SortFlags asked, SortFlags expected)
    {
        var opt = new PipelineOptimizeSetting();
        opt.sortSettting.useSortOptimize = on;
        // Just a value that differs from the common orders, so that a replacement can be seen.
        opt.sortSettting.opaqueSortingCriteria = (SortFlags)10;
        var ctx = new PipelineContext(scene.Asset) { optimize = opt };
        // The order is passed by reference and replaced in place; Queue isn't one of the common
        // orders and passes through even with the override on.
        RenderPipelineUtil.TryGetOptimizeSortingCriteria(ctx, ref asked);
        Assert.Equal(expected, asked);
    }

    [Fact]
    public void Drawing_settings_take_tags_in_order_and_per_object_data_by_additional_lights()
    {
        var ctx = new PipelineContext(scene.Asset);
        ctx.SetCamera(scene.Camera("c"));
        var d = RenderPipelineUtil.CreateDrawingSettings(ctx, [ShaderTagIds.Forward, ShaderTagIds.SRPDefaultUnlit], SortFlags.Opaque);
        Assert.Equal(2, d.PassCount);
        Assert.Equal(ShaderTagIds.SRPDefaultUnlit, d.GetPass(1));
        Assert.Equal((PerObjectFlags)1307, d.PerObject);
        Assert.True(d.Instancing);
        Assert.False(d.DynamicBatching);
        ctx.additionalLightCount = 2;
        // Additional lights add one flag of 64 to the per-object data: 1307 + 64 = 1371. The count
        // is set by hand here, since no light pass has run.
        Assert.Equal((PerObjectFlags)1371, RenderPipelineUtil.CreateDrawingSettings(ctx, [ShaderTagIds.Forward], SortFlags.Opaque).PerObject);
        int errors = Log.ErrorCount;
        // An empty tag list logs one error and gives settings without passes.
        Assert.Equal(0, RenderPipelineUtil.CreateDrawingSettings(ctx, [], SortFlags.Opaque).PassCount);
        Assert.Equal(errors + 1, Log.ErrorCount);
    }

    [Fact]
    public void Frustum_planes_are_cached_per_camera_and_a_wrong_array_is_refused()
    {
        var cam = scene.Camera("c", position: Vector3.Zero);
        var ctx = new PipelineContext(scene.Asset);
        ctx.SetCamera(cam);
        var planes = Cameras.GetFrustumPlanes(ctx);
        Assert.True((ctx.calcedFlag & CameraCalcedFlag.FrustumPlanes) != 0);
        foreach (var p in planes)
            Assert.True(Vector3.Dot(new Vector3(p.X, p.Y, p.Z), new Vector3(0, 0, 10)) + p.W > 0);
        // Four planes instead of six: the call logs an error and leaves the array untouched.
        var wrong = new Vector4[4];
        int errors = Log.ErrorCount;
        CameraUtility.GetFrustumPlanes(cam, wrong);
        Assert.Equal(errors + 1, Log.ErrorCount);
        Assert.All(wrong, v => Assert.Equal(Vector4.Zero, v));
        // The float version is returned from a shared static array, so callers must not keep it as
        // a copy of their own.
        Assert.Same(Cameras.frustumFloatPlanes, Cameras.GetFrustumFloatPlanes(ctx));
    }

    [Fact]
    public void Screen_and_camera_constants()
    {
        scene.Camera("main", position: new Vector3(1, 2, 3));
        RenderSettings.ReflectionIntensity = 0;
        // The shader globals are written while a frame renders, so they can be read only after it.
        scene.Frame();
        // The last two components are 1 + 1/width and 1 + 1/height.
        Assert.Equal(new Vector4(1280, 720, 1 + 1 / 1280f, 1 + 1 / 720f), Shader.GetGlobalVector(ShaderConstants.screenParamsId));
        Assert.Equal(new Vector4(1, 2, 3, 0), Shader.GetGlobalVector(ShaderConstants.worldSpaceCameraPosId));
        // Reflection intensity scales this colour, so 0 makes it all zero.
        Assert.Equal(Vector4.Zero, Shader.GetGlobalVector(ShaderConstants.glossyEnvironmentColorId));
    }

    [Fact]
    public void Capabilities_are_asked_once_and_group_sizes_checked()
    {
        Assert.True(SystemInfos.IsSupportComputeGroupSize(8, 8, 1));
        Assert.False(SystemInfos.IsSupportComputeGroupSize(64, 32, 1));
        Assert.False(SystemInfos.IsSupportsDynamicScale());
        Assert.False(SystemInfos.IsUseLoadSoreActions());
        Assert.True(SystemInfos.IsSupportsInstancing());
        // A simulator never counts as using load and store actions. The flag is static, hence the
        // `finally`.
        SystemInfos.s_isSimulator = true;
        try
        {
            Assert.False(SystemInfos.IsUseLoadSoreActions());
        }
        finally
        {
            SystemInfos.s_isSimulator = false;
        }
        SystemInfos.SetIsLowMem(true);
        SystemInfos.SetIsAssetBundle(true);
        Assert.True(SystemInfos.IsLowMem() && SystemInfos.GetIsAssetBundle());
        // Both flags are static and are put back for later tests.
        SystemInfos.SetIsLowMem(false);
        SystemInfos.SetIsAssetBundle(false);
    }

    [Fact]
    public void Main_light_is_the_sun_else_the_brightest_directional()
    {
        var ctx = new PipelineContext(scene.Asset) { visibleLights = new List<VisibleLight>() };
        var a = scene.Sun(Quaternion.Identity, 1.0f);
        var b = scene.Sun(Quaternion.Identity, 1.5f);
        var zero = scene.Sun(Quaternion.Identity, 0f);
        // The list is filled by hand, and its positions are the indices returned. The light
        // without intensity comes first, so a function that just took the first directional light
        // would fail.
        ctx.visibleLights.Add(new VisibleLight { Light = zero, Type = LightType.Directional });
        ctx.visibleLights.Add(new VisibleLight { Light = a, Type = LightType.Directional });
        ctx.visibleLights.Add(new VisibleLight { Light = b, Type = LightType.Directional });
        Assert.Equal(2, RenderPipelineUtil.GetMainLightIndex(ctx));
        RenderSettings.Sun = a;
        // The assigned sun wins although b is brighter, 1.5 against 1.
        Assert.Equal(1, RenderPipelineUtil.GetMainLightIndex(ctx));
        ctx.visibleLights.Clear();
        ctx.visibleLights.Add(new VisibleLight { Light = zero, Type = LightType.Directional });
        RenderSettings.Sun = null;
        // A light of intensity 0 doesn't qualify, and -1 means that there is no main light.
        Assert.Equal(-1, RenderPipelineUtil.GetMainLightIndex(ctx));
    }
}

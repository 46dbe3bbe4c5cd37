/*
 * Fills a small scene, renders one frame on a NullDevice and compares the recorded draws with the
 * expected list. Draws gives each as its pass label and source name, so one comparison covers
 * which objects are drawn, in which pass and in what order. Depth state, keywords, targets and
 * shader globals are checked on the records where the order alone would not show them. Options on
 * scene.Asset must be set before scene.Frame to have an effect on that frame.
 */
using System.Numerics;
using Glimr;
using Vexa;
using Vexa.Rendering;

namespace Game.Tests.Render;

/// <summary>What each draw pass draws, in which order, with which state, on the null device.</summary>
public sealed class DrawPassTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the device exists when the scene is
    /// built on it.
    /// </summary>
    readonly NullDevice device = new(320, 180);
    readonly PipelineScene scene;
    readonly Mesh cube = Mesh.CreateCube(0.5f);

    public DrawPassTests() => scene = new PipelineScene(device);

    public void Dispose() => scene.Dispose();

    List<string> Draws()
    {
        var list = new List<string>();
        foreach (var d in device.Draws())
            list.Add($"{d.Label}:{d.Source}");
        return list;
    }

    /// <summary>
    /// Sets up one object for each kind of queue: 2000 plain, 2450 alpha-tested, a transparent
    /// effect, and 999, which lies below the queues that get shaded. The tests differ only in the
    /// options they set around it.
    /// </summary>
    void Populate()
    {
        scene.Camera("main", clear: CameraClearMode.Sky);
        RenderSettings.Sky = new Material(EngineShaders.Sky);
        scene.Renderer("plain", cube, scene.LitMaterial(Color.White, 2000), new Vector3(0, 0, 2));
        var cut = scene.LitMaterial(Color.White, 2450);
        // The queue sorts the object among the alpha-tested ones, while the keyword makes its
        // shader test alpha; the material needs both.
        cut.EnableKeyword("_ALPHATEST_ON");
        scene.Renderer("cutout", cube, cut, new Vector3(1, 0, 2));
        scene.Renderer("glass", cube, scene.EffectMaterial(Color.White), new Vector3(-1, 0, 2));
        scene.Renderer("early", cube, scene.LitMaterial(Color.White, 999), new Vector3(0, 1, 2));
    }

    [Fact]
    public void Without_pre_pass_plain_then_alpha_tested_then_sky_then_transparent()
    {
        Populate();
        scene.Frame();
        // The object in queue 999 is missing, since without a full pre-pass nothing draws it.
        Assert.Equal(["Forward:plain", "Forward:cutout", "SRPDefaultUnlit:Sky", "SRPDefaultUnlit:glass"], Draws());
        Assert.DoesNotContain(device.Draws(), d => d.Keywords.Contains("_OFF_ALPHA_TEST"));
        Assert.All(device.Draws(), d => Assert.True(d.State.DepthTest != CompareOp.Equal));
    }

    [Fact]
    public void Pre_pass_limited_to_alpha_tested_queues_draws_depth_first_and_shades_on_equal_depth()
    {
        scene.Asset.optimizeSetting!.preZSetting.usePreZ = true;
        Populate();
        scene.Frame();
        Assert.Equal(["DepthOnly:cutout", "Forward:plain", "Forward:cutout", "SRPDefaultUnlit:Sky", "SRPDefaultUnlit:glass"], Draws());
        var draws = device.Draws();
        // The plain cube is not in this limited pre-pass, so no depth of its own is waiting and it
        // keeps the usual comparison.
        Assert.Equal(CompareOp.LessEqual, draws[1].State.DepthTest);
        // The pre-pass has already written the cutout's depth with the holes left out. Shading on
        // equal depth hits just those pixels, so it needs neither a depth write nor another alpha
        // test.
        Assert.Equal(CompareOp.Equal, draws[2].State.DepthTest);
        Assert.False(draws[2].State.DepthWrite);
        Assert.Contains("_OFF_ALPHA_TEST", draws[2].Keywords);
        Assert.DoesNotContain("_OFF_ALPHA_TEST", draws[1].Keywords);
        // The keyword must be off again after the pass, or later draws would skip their alpha test
        // too.
        Assert.False(Shader.IsKeywordEnabled("_OFF_ALPHA_TEST"));
    }

    [Fact]
    public void Full_pre_pass_writes_queue_999_depth_but_does_not_shade_it()
    {
        var opt = scene.Asset.optimizeSetting!;
        opt.preZSetting.usePreZ = true;
        // Widens the pre-pass from the alpha-tested queues to all opaque ones and to queue 999.
        opt.preZSetting.onlyAlphaTest = false;
        Populate();
        scene.Frame();
        var d = Draws();
        // The early cube appears once, in the depth pass only, so it can hide things without being
        // seen. The glass has no depth draw.
        Assert.Equal(["DepthOnly:early", "DepthOnly:plain", "DepthOnly:cutout", "Forward:plain", "Forward:cutout", "SRPDefaultUnlit:Sky", "SRPDefaultUnlit:glass"], d);
        // Index 3 is the plain cube's shading, which now also compares for equal depth because the
        // pre-pass has drawn it.
        Assert.Equal(CompareOp.Equal, device.Draws()[3].State.DepthTest);
    }

    [Fact]
    public void Mid_lod_objects_use_the_mid_passes()
    {
        var opt = scene.Asset.optimizeSetting!;
        opt.useForwardMidLod = true;
        scene.Camera("main");
        scene.Renderer("near", cube, scene.LitMaterial(Color.White), new Vector3(0, 0, 2));
        var mid = scene.Renderer("mid", cube, scene.LitMaterial(Color.White), new Vector3(1, 0, 2));
        // The layer mask alone moves this cube to the mid pass; its mesh is the same as the near
        // one's and its material is built alike.
        mid.RenderingLayerMask = (uint)RenderingLayerMask.DefaultMidLod;
        scene.Frame();
        Assert.Equal(["Forward:near", "Forward_Mid:mid"], Draws());
    }

    [Fact]
    public void A_ui_camera_draws_transparents_only_and_a_ui_scene_camera_one_opaque_pass()
    {
        scene.Camera("ui", tag: "UICamera", clear: CameraClearMode.Sky);
        RenderSettings.Sky = new Material(EngineShaders.Sky);
        scene.Renderer("solid", cube, scene.LitMaterial(Color.White), new Vector3(0, 0, 2));
        scene.Renderer("glass", cube, scene.EffectMaterial(Color.White), new Vector3(1, 0, 2));
        scene.Frame();
        // The camera clears with the sky and a sky material is set, yet neither the sky nor the
        // solid cube is drawn.
        Assert.Equal(["SRPDefaultUnlit:glass"], Draws());
        // The first camera has to go, or its draws would mix with those of the next one. The
        // lookup by name serves when no main camera is found.
        VexaObject.DestroyImmediate(Camera.MainCamera ?? FindCamera("ui"));
        scene.Camera("uiscene", tag: "UISceneCamera", clear: CameraClearMode.Sky);
        scene.Asset.optimizeSetting!.preZSetting.usePreZ = true;
        scene.Frame();
        // The pre-pass is switched on, but this camera gets no DepthOnly draw and no sky either.
        Assert.Equal(["Forward:solid", "SRPDefaultUnlit:glass"], Draws());
    }

    static Camera FindCamera(string name) => SceneObject.Find(name)!.GetComponent<Camera>()!;

    /// <summary>
    /// The limits nest: an object limited to PQ draws at Perfect only, one limited to GQ at Perfect
    /// and Good, and one limited to NQ at all levels but Low. An object without a limit always
    /// draws.
    /// </summary>
    [Theory]
    [InlineData(SRPQualityLevel.Perfect, new[] { "base", "pq", "gq", "nq" })]
    [InlineData(SRPQualityLevel.Good, new[] { "base", "gq", "nq" })]
    [InlineData(SRPQualityLevel.Normal, new[] { "base", "nq" })]
    [InlineData(SRPQualityLevel.Low, new[] { "base" })]
    public void Quality_limits_decide_which_renderers_draw(SRPQualityLevel level, string[] expected)
    {
        scene.Asset.quality.qualityLevel = level;
        scene.Camera("main");
        var mat = scene.LitMaterial(Color.White);
        // The cubes stand at depths 1 to 4, so front-to-back sorting gives the order in which the
        // expected names are listed.
        scene.Renderer("base", cube, mat, new Vector3(0, 0, 1));
        scene.Renderer("pq", cube, mat, new Vector3(0, 0, 2)).RenderingLayerMask = (uint)RenderingLayerMask.DefaultLimitInPQ;
        scene.Renderer("gq", cube, mat, new Vector3(0, 0, 3)).RenderingLayerMask = (uint)RenderingLayerMask.DefaultLimitInGQ;
        scene.Renderer("nq", cube, mat, new Vector3(0, 0, 4)).RenderingLayerMask = (uint)RenderingLayerMask.DefaultLimitInNQ;
        scene.Frame();
        var sources = device.Draws().ConvertAll(d => d.Source);
        Assert.Equal(expected, sources);
    }

    [Fact]
    public void Transparent_objects_can_be_drawn_at_lower_resolution_and_blended_back()
    {
        scene.Asset.quality.mainCameraTransparentResolution = RtDimensionSize.Percent50;
        scene.Camera("main");
        scene.Renderer("solid", cube, scene.LitMaterial(Color.White), new Vector3(0, 0, 2));
        scene.Renderer("glass", cube, scene.EffectMaterial(Color.White), new Vector3(1, 0, 2));
        scene.Frame();
        var draws = device.Draws();
        // The solid cube's depth is copied to the smaller target first, so that it can hide parts
        // of the glass there. The glass is then drawn apart, blended back over the colour image,
        // and the result goes to the back buffer.
        Assert.Equal(["solid", "BlitDepthToTransprent", "glass", "BlitBackFromTransprent", "FinalBlit"], draws.ConvertAll(d => d.Source));
        Assert.Equal("IntermediateColor1", draws[0].Target);
        Assert.Equal("_TransparentTextureDepth", draws[1].Target);
        Assert.Equal("_TransparentTexture", draws[2].Target);
        Assert.Equal("_TransparentTextureDepth", draws[2].DepthTarget);
        Assert.Equal("IntermediateColor1", draws[3].Target);
        Assert.Equal("BackBuffer", draws[4].Target);
    }

    [Fact]
    public void Opaque_objects_sort_front_to_back_and_transparents_back_to_front()
    {
        // From z -6 the near cubes are 6 units away and the far ones 14. They are added in mixed
        // order below, so the order of creation cannot pass for sorting.
        scene.Camera("main", position: new Vector3(0, 0, -6));
        var lit = scene.LitMaterial(Color.White);
        var glass = scene.EffectMaterial(Color.White);
        scene.Renderer("o-far", cube, lit, new Vector3(0, 0, 8));
        scene.Renderer("t-near", cube, glass, new Vector3(1, 0, 0));
        scene.Renderer("o-near", cube, lit, new Vector3(0, 0, 0));
        scene.Renderer("t-far", cube, glass, new Vector3(1, 0, 8));
        scene.Frame();
        Assert.Equal(["o-near", "o-far", "t-far", "t-near"], device.Draws().ConvertAll(d => d.Source));
    }

    [Fact]
    public void Lights_reach_the_shaders_as_globals_and_keywords()
    {
        scene.Camera("main");
        // A quarter turn about X takes +Z to -Y, so the sun shines straight down. The global holds
        // the direction towards the light, which is why Y is expected to be 1.
        scene.Sun(Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), 1.5f);
        var point = scene.Add("Point");
        point.Transform.Position = new Vector3(0, 1, 0);
        var pl = point.AddComponent<Light>();
        pl.Type = LightType.Point;
        pl.Range = 4;
        scene.Renderer("box", cube, scene.LitMaterial(Color.White), Vector3.Zero);
        scene.Frame();
        var dir = Shader.GetGlobalVector(Shader.PropertyId("_MainLightDirection"));
        Assert.Equal(0f, dir.X, 4);
        Assert.Equal(1f, dir.Y, 4);
        Assert.Equal(0f, dir.Z, 4);
        // Only the point light is counted, in X; the sun goes through the main light's globals
        // instead.
        Assert.Equal(new Vector4(1, 0, 0, 0), Shader.GetGlobalVector(Shader.PropertyId("_AdditionalLightsCount")));
        Assert.Contains("_ADDITIONAL_LIGHTS", device.Draws()[0].Keywords);
        Assert.Equal(1, ForwardLight.impl!.additionalLightCount);
        // The point light's position is passed with 1 in W.
        Assert.Equal(new Vector4(0, 1, 0, 1), ForwardLight.impl.additionalLightPositions[0]);
        Assert.Equal(4f, ForwardLight.impl.additionalLightAttenuations[0].X);
    }
}

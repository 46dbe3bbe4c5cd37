/*
 * Checks the render modules by building a small scene, running frames on a device that records
 * instead of drawing, and reading back the recorded draws, the global shader state or the modules'
 * own fields. xUnit makes a new instance of the class for each test case, so the scene is built
 * anew every time, while much of what is inspected sits behind static members such as
 * GPUInstances.Instance, Features.Instance and LightmapSettings. The expected numbers count on
 * those starting out empty: first key 1, first culling slot 0. Fog, sky, probe and culling-math
 * tests run no frame and call the code under test directly.
 */
using System.Numerics;
using Corvane;
using Glimr;
using Glimr.Culling;
using Glimr.Modules;
using Vexa;
using Vexa.Rendering;

namespace Game.Tests.Render;

/// <summary>Instanced batches, bounds culling, executer order, the fog stack and the sky's gradient, on the null device.</summary>
public sealed class RenderModulesTests : IDisposable
{
    readonly PipelineScene scene = new(new NullDevice(320, 180));

    /// <summary>
    /// LightmapSettings is static, so the maps and probes a test puts there must be cleared here.
    /// Otherwise a later test would start with them, and the lightmap test needs an empty table on
    /// its first frame.
    /// </summary>
    public void Dispose()
    {
        scene.Dispose();
        LightmapSettings.Reset();
    }

    /// <summary>
    /// Two batches go in, one frame runs, and the recorded draws are filtered by source so that
    /// only instanced ones are compared. The second half then checks how keys behave on removal.
    /// </summary>
    [Fact]
    public void Each_batch_is_one_instanced_draw_with_its_lightmap_keyword_and_pass_fallback()
    {
        scene.Camera("main", clear: CameraClearMode.Color);
        var full = scene.LitMaterial(Color.Red);
        // This shader has no Forward pass, so its batch can be drawn only if the lookup falls back
        // to Forward_Mid.
        var midOnly = new Material(Shader.Parse("""
            shader "Test/MidOnly"
            pass "Forward_Mid"
              tag Forward_Mid
              keywords LIGHTMAP_ON
              vertex
            void main() { gl_Position = vx_MatrixVP * (vx_ObjectToWorld * vec4(vx_Position, 1.0)); }
              end
              fragment
            out vec4 c;
            void main() { c = vec4(1.0); }
              end
            end
            """)) { Name = "MidOnly" };
        var reg = GPUInstances.Instance;
        var cube = Mesh.CreateCube();
        var m = new[] { Matrix4x4.CreateTranslation(-1, 0, 0), Matrix4x4.CreateTranslation(1, 0, 0), Matrix4x4.Identity };
        // The -1 here and the 0 in the next call are the lightmap indices: -1 has to leave
        // LIGHTMAP_ON off for the batch, 0 has to turn it on.
        int a = reg.AddInstancing(cube, full, m, false, -1, [Vector4.One, Vector4.One, Vector4.One]);
        int b = reg.AddInstancing(cube, midOnly, m[..2], false, 0, [Vector4.One, Vector4.One]);
        // Keys start at 1 and follow the order of adding.
        Assert.Equal((1, 2), (a, b));
        scene.Frame();
        var draws = scene.Null.Draws().FindAll(d => d.Source == "GPUInstances");
        Assert.Equal(2, draws.Count);
        // One draw per batch, with as many instances as matrices were passed: 3 for the first, 2
        // for the slice m[..2].
        Assert.Equal(("Forward", 3, false), (draws[0].Pass, draws[0].InstanceCount, Array.IndexOf(draws[0].Keywords, "LIGHTMAP_ON") >= 0));
        Assert.Equal(("Forward_Mid", 2, true), (draws[1].Pass, draws[1].InstanceCount, Array.IndexOf(draws[1].Keywords, "LIGHTMAP_ON") >= 0));
        // The keyword is global, so the batch that turned it on must not leave it on for whatever
        // is drawn afterwards.
        Assert.False(Shader.IsKeywordEnabled("LIGHTMAP_ON"));
        // Keys are never reused; a removed batch's object comes back from the pool.
        reg.RemoveInstancing(a);
        // The repeat is deliberate: removing a key that is already gone must do nothing. If the
        // batch object went back to the pool twice, two later batches could share it.
        reg.RemoveInstancing(a);
        // The next key is 3 although 1 is free again. Null is accepted in place of the
        // per-instance vectors.
        Assert.Equal(3, reg.AddInstancing(cube, full, m, true, -1, null));
        // Two batches, minus one despite the double removal, plus the new one.
        Assert.Equal(2, reg.Count);
    }

    /// <summary>
    /// The registry keeps its own lightmap table. Swapping the settings between two frames shows
    /// that the copy is refreshed and does not stay as the first frame found it.
    /// </summary>
    [Fact]
    public void The_lightmap_table_is_read_again_for_another_scene()
    {
        scene.Camera("main");
        var reg = GPUInstances.Instance;
        reg.AddInstancing(Mesh.CreateCube(), scene.LitMaterial(Color.Red), [Matrix4x4.Identity], false, 0, [Vector4.One]);
        scene.Frame();
        // The batch asks for lightmap 0 while the table has no entries, and the frame still has to
        // get through.
        Assert.Empty(reg.lightmaps!);
        var map = new LightmapData { LightmapColor = new Texture2D(2, 2) };
        LightmapSettings.Set(null, [map], null);
        scene.Frame();
        Assert.Same(map, reg.lightmaps![0]);
    }

    /// <summary>
    /// Compares with a tolerance, since a blended colour may miss its goal by a rounding error. All
    /// vectors share the hash 0 because two near but unequal vectors count as equal here and must
    /// then hash alike.
    /// </summary>
    sealed class Vec4Near : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) < 1e-4f;

        public int GetHashCode(Vector4 v) => 0;
    }

    /// <summary>
    /// Keeps every notification in order. The int is the number given when the box was added, so it
    /// tells which box the call was about.
    /// </summary>
    sealed class Observer : IBoundsCullingObserver
    {
        public readonly List<(bool, int)> Calls = new();

        public void OnCullingInvoke(bool active, int param) => Calls.Add((active, param));
    }

    /// <summary>
    /// The culler works through its slots in portions of 50 per frame, keeping its place in
    /// calcCullingIndex. With 300 boxes a full round takes 300 / 50 = 6 frames.
    /// </summary>
    [Fact]
    public void Bounds_culling_tests_fifty_used_slots_per_frame_and_reports_changes_once()
    {
        var cam = scene.Camera("main", position: Vector3.Zero);
        var culler = WebGLBoundsCullings.Instance;
        var obs = new Observer();
        // Tiny boxes 100 units away come out as not visible, so the first test of each slot
        // reports false once. The loop index doubles as the observer's number and matches the
        // slot.
        for (int i = 0; i < 300; i++)
            culler.AddCullingBounds(0, 0, 100, 0.01f, 0.01f, 0.01f, 0, 0.5f, obs, i);
        scene.Frame();
        // The index stops where the next frame continues.
        Assert.Equal(50, culler.calcCullingIndex);
        Assert.Equal(50, obs.Calls.Count);
        Assert.All(obs.Calls, c => Assert.False(c.Item1));
        // Five more frames bring 50 + 5 * 50 = 300 reports, and the index wraps to 0.
        for (int f = 0; f < 5; f++)
            scene.Frame();
        Assert.Equal(0, culler.calcCullingIndex);
        Assert.Equal(300, obs.Calls.Count);
        // Unchanged results report nothing; a nearer box turns visible once.
        culler.UpdateCullingBounds(7, 0, 0, 2, 1, 1, 1, 0, 0.5f);
        // One frame is enough because the index is back at 0, so slot 7 falls in this portion of 0
        // to 49. The other 49 are unchanged and stay silent, which makes 300 + 1 reports.
        scene.Frame();
        Assert.Equal((true, 7), obs.Calls[^1]);
        Assert.Equal(301, obs.Calls.Count);
        // A slot freed twice is handed out once.
        culler.RemoveCullingBounds(3);
        culler.RemoveCullingBounds(3);
        // Slot 3 is reused first. Had the second removal put it on the free list again, the next
        // call would return 3 too; it returns 300, the first slot not used so far.
        Assert.Equal(3, culler.AddCullingBounds(0, 0, 0, 1, 1, 1, 0, 0, null, 0));
        Assert.Equal(300, culler.AddCullingBounds(0, 0, 0, 1, 1, 1, 0, 0, null, 0));
        _ = cam;
    }

    [Fact]
    public void Executers_run_in_order_with_the_real_executers_in_place()
    {
        scene.Camera("main");
        scene.Frame();
        var names = scene.Pipeline!.forwardRender!.executeList.ConvertAll(e => e.name);
        // The whole list is compared, so adding, renaming or moving an executer has to be matched
        // here.
        Assert.Equal(["Executers", "Features", "ShaderConstants", "RenderTarget", "Cullings", "ForwardLight", "MainShadowmap", "EarlyDrawPass", "DepthMap", "DrawPass"], names);
        // The bounds culler is not an entry of the list above; it is registered inside the
        // Executers instance.
        Assert.Contains(Executers.Instance.list, e => e.executer is WebGLBoundsCullings);
    }

    [Fact]
    public void Size_and_plane_tests()
    {
        // Only the threshold differs between the two calls, so the relative size of the box has to
        // fall between 0.1 and 0.5.
        Assert.True(CPUCullingUtility.SizeTestInEvalute(Vector3.Zero, 60, new Vector3(0, 0, 10), new Vector3(0.5f, 2, 1), 0.1f));
        Assert.False(CPUCullingUtility.SizeTestInEvalute(Vector3.Zero, 60, new Vector3(0, 0, 10), new Vector3(0.5f, 2, 1), 0.5f));
        // Five planes read y + 10 >= 0, which both boxes pass easily, so plane 0, x >= 0, decides
        // alone. The box around 0.5 straddles it and is kept; the one around -2 reaches only to -1
        // and is rejected.
        var planes = new Vector4[6];
        for (int i = 0; i < 6; i++)
            planes[i] = new Vector4(0, 1, 0, 10);
        planes[0] = new Vector4(1, 0, 0, 0);
        Assert.True(CPUCullingUtility.TestPlanesAABB(planes, new Vector3(0.5f, 0, 0), new Vector3(1)));
        Assert.False(CPUCullingUtility.TestPlanesAABB(planes, new Vector3(-2, 0, 0), new Vector3(1)));
    }

    /// <summary>
    /// Time is passed to Advance by hand, so each blend can be stopped halfway or run past its end
    /// without frames.
    /// </summary>
    [Fact]
    public void Fog_blends_into_areas_and_back_and_never_counts_below_zero()
    {
        var cam = scene.Camera("main");
        var fog = cam.SceneObject.AddComponent<VerticalFog>();
        var collider = scene.Add("collider").AddComponent<Vexa.Physics.SphereCollider>();
        // Taken before any area is entered, as the colour the fog must return to at the end.
        var outside = fog.color;
        // Makes an area tied to the shared fog; only colour and blend time vary.
        AreaAtmosphere Area(Color c, float time)
        {
            var o = scene.Add("Area");
            var a = o.AddComponent<AreaAtmosphere>();
            a.verticalFog = fog;
            a.vfogColor = c;
            a.vfogDensity = 1;
            a.transmitTime = time;
            return a;
        }
        var a = Area(Color.Red, 0.5f);
        var b = Area(Color.Green, 0.5f);
        // Entering twice raises the count to 2, so one leave later on is not enough to free the
        // area.
        a.OnTriggerEntered(collider);
        a.OnTriggerEntered(collider);
        fog.Advance(0.25f);
        // 0.25 of 0.5 seconds is half the way, so red is the mean of the outside value and 1.
        Assert.Equal((outside.R + 1) / 2, fog.color.R, 3);
        // 0.25 + 0.3 passes the 0.5 seconds, and the blend must stop exactly on the area's colour.
        fog.Advance(0.3f);
        Assert.Equal(Color.Red, fog.color);
        b.OnTriggerEntered(collider);
        fog.Advance(0.6f);
        Assert.Equal(Color.Green, fog.color);
        b.OnTriggerLeft(collider);
        // This leave has no matching enter. The count must stay at 0, or the next enter would only
        // bring it back to 0.
        b.OnTriggerLeft(collider);
        Assert.Equal(0, b.enterCount);
        // Area a is still on the stack below b, so the fog goes back to red and not to the outside
        // colour.
        fog.Advance(0.6f);
        Assert.Equal(Color.Red, fog.color);
        a.OnTriggerLeft(collider);
        // Two enters minus one leave is 1, so a keeps its place.
        Assert.Single(fog.atmosphereStack);
        // Disabled while still occupied by one collider: it leaves the stack and the fog returns outside.
        a.Enabled = false;
        Assert.Empty(fog.atmosphereStack);
        fog.Advance(0.6f);
        Assert.Equal(outside.ToVector4(), fog.color.ToVector4(), new Vec4Near());
    }

    [Fact]
    public void Sky_bakes_its_gradient_rows_and_switches_the_sun_by_brightness()
    {
        var o = scene.Add("Sky");
        var sky = o.AddComponent<Sky>();
        sky.SkyboxShader = Shader.Find(PipelineShaders.Sky);
        // A black sun is what makes the SUN_OFF keyword expected further down.
        sky.SunColor = new Color(0, 0, 0, 1);
        sky.OnFrame();
        Assert.Equal(32, sky._tex0!.Height);
        var first = sky._tex0.PixelData.AsSpan(0, 3).ToArray();
        // Three bytes per pixel put row 31, the last of 32, at byte 93. The check below allows one
        // step either way for rounding.
        var last = sky._tex0.PixelData.AsSpan(31 * 3, 3).ToArray();
        Assert.All(new[] { (first[0], 240), (first[1], 247), (first[2], 212), (last[0], 89), (last[1], 115), (last[2], 158) },
            p => Assert.InRange(p.Item1, p.Item2 - 1, p.Item2 + 1));
        Assert.True(sky._material!.IsKeywordEnabled("SUN_OFF"));
        Assert.Same(sky._material, RenderSettings.Sky);
        sky.TextureSize = Sky.EnumTextureSize._64x1;
        // A new size takes effect on the next OnFrame, which bakes the texture again with 64 rows.
        sky.OnFrame();
        Assert.Equal(64, sky._tex0.Height);
        Assert.Equal(0.5f, Sky.MoonSizeTerm(2));
        // A negative size must still end in a positive, finite term.
        Assert.Equal(8f, Sky.MoonSizeTerm(-1));
        // A second dome takes the override; disabling the first leaves it in place.
        var d1 = scene.Add("Dome1").AddComponent<BackgroundDome>();
        var d2 = scene.Add("Dome2").AddComponent<BackgroundDome>();
        // Switched off while mesh, shader and texture are filled in, so that enabling it takes the
        // override with all of them set.
        d2.Enabled = false;
        d2.SkyDome = scene.Add("Mesh");
        d2.SkyDome.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateCube();
        d2.Shader = Shader.Find(PipelineShaders.SkyDome);
        d2.texture = Texture2D.WhiteTexture;
        d2.Enabled = true;
        Assert.Same(d2, Features.Instance.GetOVerrideSkybox());
        d1.Enabled = false;
        Assert.Same(d2, Features.Instance.GetOVerrideSkybox());
    }

    [Theory]
    [InlineData(ColorSpace.Gamma)]
    [InlineData(ColorSpace.Linear)]
    public void Ambient_constants_come_in_the_active_colour_space(ColorSpace space)
    {
        // The colour space is static; without the restore in the finally block the following tests
        // would run in whichever space came last.
        var was = QualitySettings.ColorSpace;
        QualitySettings.ColorSpace = space;
        try
        {
            scene.Camera("main");
            RenderSettings.AmbientLight = new Color(0.5f, 0.5f, 0.5f, 1f);
            RenderSettings.SubtractiveShadowColor = new Color(0.5f, 0.5f, 0.5f, 1f);
            scene.Frame();
            var glossy = Shader.GetGlobalVector(ShaderConstants.glossyEnvironmentColorId);
            var shadow = Shader.GetGlobalVector(ShaderConstants.subtractiveShadowColorId);
            // Authored as sRGB: unchanged in gamma space, decoded (0.5 -> 0.214) in linear space.
            float expected = space == ColorSpace.Gamma ? 0.5f : 0.21404f;
            Assert.Equal(expected, glossy.X, 3);
            Assert.Equal(expected, shadow.X, 3);
        }
        finally
        {
            QualitySettings.ColorSpace = was;
        }
    }

    /// <summary>
    /// A red probe sits at x = 0 and a blue one at x = 2. Sampling at x = 0 gives pure red, and at
    /// x = 1, halfway, 0.5 of each. The ambient part is read from the W component.
    /// </summary>
    [Fact]
    public void Light_probes_are_sampled_per_position_into_the_block()
    {
        var a = default(SphericalHarmonicsL2);
        a.AddAmbientLight(new Color(1, 0, 0, 1));
        var b = default(SphericalHarmonicsL2);
        b.AddAmbientLight(new Color(0, 0, 1, 1));
        LightmapSettings.Set(null, null, new LightProbes([Vector3.Zero, new Vector3(2, 0, 0)], [a, b]));
        var block = new PropertyBlock();
        LightProbeUtility.SampleLightProbe([Vector3.Zero, new Vector3(1, 0, 0)], block);
        Assert.True(block.Properties.TryGet(Shader.PropertyId("vexa_SHAr"), out var r));
        Assert.True(block.Properties.TryGet(Shader.PropertyId("vexa_SHAb"), out var bl));
        Assert.True(block.Properties.TryGet(Shader.PropertyId("vexa_SHC"), out var c));
        Assert.Equal((1f, 0f), (r.VectorArray![0].W, bl.VectorArray![0].W));
        Assert.Equal((0.5f, 0.5f), (r.VectorArray[1].W, bl.VectorArray[1].W));
        Assert.Equal(1f, c.VectorArray![1].W);
    }

    /// <summary>
    /// The same shadowmap object is followed through three frames: default cascades, two cascades,
    /// then shadows off.
    /// </summary>
    [Fact]
    public void A_new_cascade_count_remakes_the_shadow_atlas_at_its_size()
    {
        scene.Asset.shadow.isSupportShadow = true;
        var cam = scene.Camera("main", position: new Vector3(0, 5, -8));
        cam.Transform.LookAt(Vector3.Zero);
        scene.Sun(Quaternion.CreateFromYawPitchRoll(0.3f, 0.9f, 0)).Shadows = ShadowMode.Hard;
        scene.Renderer("cube", Mesh.CreateCube(), scene.LitMaterial(Color.Red), Vector3.Zero).RenderingLayerMask = 5;
        scene.Frame();
        var shadowmap = MainShadowmap.impl!;
        Assert.Equal((2048, 2048), (shadowmap.shadowmap!.Width, shadowmap.shadowmap.Height));
        scene.Asset.shadow.shadowCascades = ShadowCascadesOption.TwoCascades;
        scene.Frame();
        // Two cascades lie side by side as 1024-wide slices, so the atlas is 2 * 1024 wide and
        // 1024 high, with offsets 0 and 1024.
        Assert.Equal((2048, 1024), (shadowmap.shadowmap!.Width, shadowmap.shadowmap.Height));
        Assert.Equal((0, 1024), (shadowmap.csmData.slicesDatas[0].offsetX, shadowmap.csmData.slicesDatas[1].offsetX));
        Assert.True(Shader.IsKeywordEnabled("_MAIN_LIGHT_SHADOWS_CASCADE"));
        scene.Asset.shadow.isSupportShadow = false;
        scene.Frame();
        // Turning support off must release the texture and clear the keyword, or shaders would go
        // on sampling a map that is gone.
        Assert.Null(shadowmap.shadowmap);
        Assert.False(Shader.IsKeywordEnabled("_MAIN_LIGHT_SHADOWS"));
    }
}

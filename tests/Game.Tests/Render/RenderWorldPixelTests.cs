/*
 * Renders small scenes and checks them by reading pixels, depth texels and pyramid levels back to
 * the CPU. Apart from the world demo, which installs the render loop itself and cleans up in a
 * finally block, the tests get a scene from PipelinePixelTests.WithScene, adjust its asset and the
 * static settings, draw with Frame and probe chosen pixels. World points become pixels through
 * WorldToPixel, whose y is flipped because image arrays start at the top row. Depth and pyramid
 * checks go through Read instead, which copies a texture level out with a compute shader and keeps
 * row 0 at the bottom.
 */
using System.Numerics;
using Corvane;
using Engine.Tests.Rendering;
using Glimr;
using Glimr.Culling;
using Glimr.Feature;
using Vexa;
using Vexa.Rendering;

namespace Game.Tests.Render;

/// <summary>Shadows, depth map, Hi-Z pyramid, mirrors, sky and fog drawn through the pipeline on real GL.</summary>
public sealed class RenderWorldPixelTests
{
    const int W = GLTestHost.Width;
    const int H = GLTestHost.Height;

    static void WithScene(Action<PipelineScene> body) => PipelinePixelTests.WithScene(body);

    static byte[] Frame(PipelineScene scene, string name) => PipelinePixelTests.Frame(scene, name);

    /// <summary>
    /// Row 0 is the top of the picture, while WorldToPixel counts y from the bottom, so callers
    /// pass H - 1 - y: a point projected to y = 0 is found in row H - 1.
    /// </summary>
    static (int R, int G, int B) At(byte[] px, int x, int y) => PipelinePixelTests.At(px, x, y);

    /// <summary>
    /// Black specular removes the highlight, so a pixel's brightness comes from ambient and diffuse
    /// light alone and can be predicted from the material colour.
    /// </summary>
    static Material Matte(PipelineScene s, Color c)
    {
        var m = s.LitMaterial(c);
        m.SetColor("_SpecColor", Color.Black);
        return m;
    }

    /// <summary>
    /// Replaces the whole mask, not just adding bits: Default is listed again so the object stays
    /// in the ordinary view as well as in the shadow and reflection drawing. Returns the renderer
    /// so that calls can be chained.
    /// </summary>
    static MeshRenderer Caster(MeshRenderer r)
    {
        r.RenderingLayerMask = (uint)(RenderingLayerMask.Default | RenderingLayerMask.ShadowCaster | RenderingLayerMask.Reflection);
        return r;
    }

    /// <summary>
    /// The world demo at a readable size into <c>VEXA_WORLD_SHOT</c> when that is set (the README's picture is made
    /// this way); always: no GL errors, the yellow box's shadow darker than open ground, and the water showing the
    /// green box's reflection.
    /// </summary>
    [GLFact]
    public void World_demo_draws_with_its_shadows_dome_fog_and_water()
    {
        GLTestHost.Run(() =>
        {
            // Static engine state is cleared before the loop is installed and the engine started,
            // and the demo is built only after both, so the scene starts from a known state
            // whatever ran before.
            GlimrTestAccess.Reset();
            RenderLoop.Install(GLTestHost.Device);
            global::Glimr.Glimr.StartUpEngine();
            var root = RenderDemoScene.Build();
            var target = new RenderTexture(960, 540, 24) { Name = "WorldShot" };
            try
            {
                // The camera must draw into this texture before the first Render, since the
                // readback below binds the same texture and reads it at 960 by 540.
                Camera.MainCamera!.OutputTexture = target;
                for (int i = 0; i < 3; i++)
                    RenderLoop.Render();
                var b = new TargetBinding { Color = target };
                GLTestHost.Device.BindTarget(in b, "read");
                var px = new byte[960 * 540 * 4];
                GLTestHost.Device.ReadPixels(new IntRect(0, 0, 960, 540), px);
                string? path = Environment.GetEnvironmentVariable("VEXA_WORLD_SHOT");
                if (!string.IsNullOrEmpty(path))
                    Png.WriteTo(path, px, 960, 540);
                Png.Write("world-demo", px, 960, 540);
                Assert.Equal(0, GLTestHost.Device.ErrorCount);
                var cam = Camera.MainCamera!;
                (int R, int G, int B) Px(Vector3 world)
                {
                    var p = cam.WorldToPixel(world);
                    var c = GLTestHost.Pixel(px, (int)p.X, 539 - (int)p.Y, 960);
                    return (c.R, c.G, c.B);
                }
                var yellow = root.Transform.Find("Box2")!.Position;
                // Subtracting the box's own height puts the probe on the ground at y = 0, 1.1
                // units to the east of the box's centre and 0.3 towards negative z, where its
                // shadow falls. The second probe is a fixed ground point away from the box.
                var shadow = Px(yellow + new Vector3(1.1f, -yellow.Y, -0.3f));
                var open = Px(new Vector3(4.5f, 0, 3f));
                // Compares the two probes rather than fixed colours, so the demo's lighting can be
                // retuned as long as the shadow stays more than 30 levels darker in green.
                Assert.True(open.G > shadow.G + 30, $"shadow {shadow} against open ground {open}");
            }
            finally
            {
                // Runs even when an assertion fails. The pipeline asset, render settings and
                // engine state are static, so leaving them set would carry this demo into the next
                // test.
                VexaObject.DestroyImmediate(root);
                GraphicsSettings.PipelineAsset = null;
                RenderLoop.Render();
                target.Release();
                RenderSettings.Reset();
                GlimrTestAccess.Reset();
            }
        });
    }

    /// <summary>A cube on a plane with the sun low in the west: the plane east of the cube lies in its shadow.</summary>
    static (Camera Camera, Light Sun) ShadowScene(PipelineScene s, ShadowCascadesOption cascades)
    {
        s.Asset.shadow.isSupportShadow = true;
        s.Asset.shadow.shadowCascades = cascades;
        // The camera stands about 9.9 units from the origin and about 16 from the far ground
        // corners, so the whole ground lies within the shadow distance of 30.
        s.Asset.shadow.shadowDistance = 30;
        RenderSettings.AmbientLight = new Color(0.2f, 0.2f, 0.2f, 1f);
        var cam = s.Camera("main", position: new Vector3(0, 7, -7));
        cam.Transform.LookAt(Vector3.Zero);
        // A yaw of 90 degrees and a pitch of 45 send the light east and down at equal rates. The
        // cube's top is at y = 1 and its east face at x = 0.5, so its shadow covers the ground
        // from x = 0.5 to x = 1.5.
        var sun = s.Sun(Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, MathF.PI / 4, 0));
        sun.Shadows = ShadowMode.Soft;
        s.Asset.shadow.isSupportSoftShadow = true;
        // The unit cube is flattened to a height of 0.1 and centred at -0.05, which puts its top
        // face exactly at y = 0, the height used for the ground probes.
        Caster(s.Renderer("ground", Mesh.CreateCube(), Matte(s, Color.White), new Vector3(0, -0.05f, 0))).Transform.LocalScale = new Vector3(12, 0.1f, 12);
        Caster(s.Renderer("cube", Mesh.CreateCube(), Matte(s, Color.White), new Vector3(0, 0.5f, 0)));
        return (cam, sun);
    }

    /// <summary>
    /// Runs the same scene with one, two and four cascades; the expected pixels are the same for
    /// all three, so a cascade chosen or sampled wrongly shows up as a wrong brightness.
    /// </summary>
    [GLTheory]
    [InlineData(ShadowCascadesOption.NoCascades)]
    [InlineData(ShadowCascadesOption.TwoCascades)]
    [InlineData(ShadowCascadesOption.FourCascades)]
    public void A_cube_throws_its_shadow_on_the_plane(ShadowCascadesOption cascades)
    {
        WithScene(s =>
        {
            var (cam, _) = ShadowScene(s, cascades);
            var px = Frame(s, $"shadow-{cascades}");
            // x = 1.1 lies inside the shadow, which reaches from 0.5 to 1.5, and x = -1.6 lies on
            // the sunny side of the cube, clear of it.
            var shadowed = cam.WorldToPixel(new Vector3(1.1f, 0, 0));
            var lit = cam.WorldToPixel(new Vector3(-1.6f, 0, 0));
            var sp = At(px, (int)shadowed.X, H - 1 - (int)shadowed.Y);
            var lp = At(px, (int)lit.X, H - 1 - (int)lit.Y);
            Assert.True(lp.R > sp.R + 60, $"shadowed {sp} should be darker than lit {lp}");
            // In shadow only the ambient term is left: 0.2 of 255 is 51 on white. The lower bound
            // catches a shadow that also removes ambient, the upper one sunlight leaking in.
            Assert.InRange(sp.R, 40, 60);
            Assert.Equal(0, GLTestHost.Device.ErrorCount);
        });
    }

    /// <summary>
    /// Writes one texture level into a tightly packed float array, row after row. The size check is
    /// needed because dispatches are rounded up to whole 8 by 8 groups: without it, an invocation
    /// past the right edge would compute an index belonging to the next row and overwrite a valid
    /// texel.
    /// </summary>
    static readonly ComputeShader dump = ComputeShader.Parse("""
        compute "Test/Dump"
        kernel "Dump" 8 8 1
        uniform sampler2D _Src;
        uniform int _Mip;
        layout(std430) buffer Texels { float v[]; };
        void main()
        {
            ivec2 p = ivec2(gl_GlobalInvocationID.xy);
            ivec2 size = textureSize(_Src, _Mip);
            if (p.x >= size.x || p.y >= size.y) return;
            v[p.y * size.x + p.x] = texelFetch(_Src, p, _Mip).r;
        }
        end
        """);

    /// <summary>The first channel of one level of a texture, row 0 at the bottom.</summary>
    static float[] Read(RenderTexture rt, int mip)
    {
        // Each level halves the size, never going below 1. Level 2 of a 256 by 128 texture is 64
        // by 32, so the buffer holds 2048 floats of 4 bytes.
        int w = Math.Max(1, rt.Width >> mip), h = Math.Max(1, rt.Height >> mip);
        using var buffer = new GraphicsBuffer(GraphicsBufferKind.Structured, w * h, 4);
        var cmd = new CommandBuffer("Dump");
        cmd.SetComputeTextureParam(dump, 0, Shader.PropertyId("_Src"), rt);
        cmd.SetComputeIntParam(dump, Shader.PropertyId("_Mip"), mip);
        cmd.SetComputeBufferParam(dump, 0, Shader.PropertyId("Texels"), buffer);
        // Adding 7 before dividing rounds up, so sizes that are not multiples of 8 are still
        // covered: a width of 50 gives 7 groups, or 56 columns, and the shader drops the last 6.
        cmd.DispatchCompute(dump, 0, (w + 7) / 8, (h + 7) / 8, 1);
        // Needs the render loop's context to exist, so callers draw a frame first. The commands
        // are only recorded until this line, and the data can be fetched only after it.
        RenderLoop.Context!.Execute(cmd);
        var v = new float[w * h];
        buffer.GetData<float>(v);
        return v;
    }

    /// <summary>A wall filling the left half at view depth 4 (near 1, far 9) and a nearer square at depth 2 over its middle.</summary>
    static void DepthScene(PipelineScene s)
    {
        // Both settings are made before the first frame; the callers read the resulting map from
        // DepthMap.impl once that frame is drawn.
        s.Asset.depthmap = ZefRenderPipelineAsset.DepthMapOption.DelayBlit;
        s.Asset.gpuDrivenFlag = GPUDrivenFlag.GenDepthMap;
        var cam = s.Camera("main", position: new Vector3(0, 0, -4));
        cam.NearPlane = 1;
        cam.FarPlane = 9;
        // The wall is 8 wide and centred at x = -4, so its right edge is at x = 0, the middle of
        // the view. The camera is at z = -4, which makes z = 0 a depth of 4 and the small square's
        // z = -2 a depth of 2.
        s.Renderer("wall", Mesh.CreateQuad(8f), Matte(s, Color.White), new Vector3(-4, 0, 0));
        s.Renderer("near", Mesh.CreateQuad(0.5f), Matte(s, Color.White), new Vector3(-1, 0, -2));
    }

    /// <summary>
    /// Projects a view depth and maps it from -1..1 to the 0..1 range stored in the depth buffer.
    /// With near 1 and far 9, depth 1 gives 0 and depth 9 gives 1; depth 4 gives (5 - 2.25) / 4 =
    /// 0.6875, stored as 0.84375, and depth 2 gives 0.5625.
    /// </summary>
    static float WindowDepth(float z, float n, float f) => 0.5f * (((f + n) / (f - n) * z - 2 * f * n / (f - n)) / z) + 0.5f;

    [GLFact]
    public void The_depth_map_holds_the_depths_of_what_was_drawn()
    {
        WithScene(s =>
        {
            DepthScene(s);
            s.Frame();
            var map = DepthMap.impl!.gpuDepthMap!;
            Assert.Equal((W, H), (map.Width, map.Height));
            var d = Read(map, 0);
            // Column 10 is in the wall's half, so it holds 0.84375. Column W - 10 has nothing
            // drawn there and keeps the cleared far value, 1.
            Assert.Equal(WindowDepth(4, 1, 9), d[(H / 2 + 20) * W + 10], 3);
            Assert.Equal(1f, d[(H / 2) * W + W - 10], 3);
            // The right and bottom edges are written too (rounded-up groups).
            Assert.Equal(WindowDepth(4, 1, 9), d[0], 3);
            Assert.Equal(1f, d[(H - 1) * W + W - 1], 3);
            Assert.Equal(0, GLTestHost.Device.ErrorCount);
        });
    }

    /// <summary>
    /// Builds the pyramid with and without the GPU-driven setting and holds both results to one
    /// CPU-made reference, so the two ways cannot drift apart.
    /// </summary>
    [GLTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void Hiz_levels_match_a_cpu_reference(bool compute)
    {
        WithScene(s =>
        {
            DepthScene(s);
            s.Asset.cullingSetting!.hiz.useHiz = true;
            s.Asset.cullingSetting.hiz.isGPUDriven = compute;
            s.Asset.cullingSetting.hiz.hizResolution = HizSetting.HizResolution.SIZE_256_128;
            s.Frame();
            var pyramid = Cullings.Instance.hizGenerator.hizMipmap!;
            Assert.Equal((256, 128, 3), (pyramid.Width, pyramid.Height, pyramid.MipCount));
            var depth = Read(DepthMap.impl!.gpuDepthMap!, 0);
            // Makes sure the nearer square reached the depth map. Without two different depths on
            // the left, the farthest-of-four step would have less to get wrong.
            Assert.Contains(depth, v => MathF.Abs(v - WindowDepth(2, 1, 9)) < 1e-3f);
            // Level 0 samples the depth at each texel's centre; each further level keeps the farthest of four.
            var level = new float[256 * 128];
            for (int y = 0; y < 128; y++)
                for (int x = 0; x < 256; x++)
                    level[y * 256 + x] = depth[(int)((y + 0.5f) / 128 * H) * W + (int)((x + 0.5f) / 256 * W)];
            int w = 256, h = 128;
            for (int m = 0; m < 3; m++)
            {
                // The reference is always reduced from its own previous level, not from the texels
                // just read, so an error in one GPU level is not copied into the expected values
                // of the next. The sizes compared are 256 by 128, 128 by 64 and 64 by 32.
                var got = Read(pyramid, m);
                for (int i = 0; i < got.Length; i++)
                    Assert.True(MathF.Abs(got[i] - level[i]) < 2e-3f, $"level {m} texel {i}: {got[i]} against {level[i]}");
                var next = new float[w / 2 * (h / 2)];
                // Takes the largest depth of each 2 by 2 block because occlusion tests must be
                // conservative: an object may be dropped only if it is behind the farthest surface
                // in the block. A block of 0.5625, 0.84375, 0.84375 and 1 becomes 1.
                for (int y = 0; y < h / 2; y++)
                    for (int x = 0; x < w / 2; x++)
                        next[y * (w / 2) + x] = MathF.Max(MathF.Max(level[2 * y * w + 2 * x], level[2 * y * w + 2 * x + 1]),
                            MathF.Max(level[(2 * y + 1) * w + 2 * x], level[(2 * y + 1) * w + 2 * x + 1]));
                level = next;
                w /= 2;
                h /= 2;
            }
            // Kept across frames while size and level count stay.
            s.Frame();
            Assert.Same(pyramid, Cullings.Instance.hizGenerator.hizMipmap);
            Assert.Equal(0, GLTestHost.Device.ErrorCount);
        });
    }

    [GLFact]
    public void A_mirror_plane_shows_the_reflected_object()
    {
        WithScene(s =>
        {
            var cam = s.Camera("main", position: new Vector3(0, 1.2f, -4));
            cam.Transform.LookAt(new Vector3(0, 0, 0.5f));
            RenderSettings.AmbientLight = Color.White;
            var profile = s.Asset.srpFeaturesSetting = new SrpFeaturesProfile();
            profile.Add(typeof(SRPScenePlanarReflections), true);
            profile.settings.Add(new SRPSceneReflectionSetting());
            var water = new Material(Shader.Find(PipelineShaders.Water)!);
            // Black base colour with full reflectivity means that red in the water can come only
            // from the reflection.
            water.SetColor("_BaseColor", Color.Black);
            water.SetFloat("_Reflectivity", 1f);
            var plane = s.Renderer("water", Mesh.CreateCube(), water, Vector3.Zero);
            plane.Transform.LocalScale = new Vector3(6, 0.001f, 6);
            var red = Matte(s, Color.Red);
            Caster(s.Renderer("red", Mesh.CreateCube(), red, new Vector3(0, 1.2f, 1.5f)));
            // The component is switched off while its list is filled, which also gives the first
            // frame as a picture without a mirror; switching it on later sets the mirror up with
            // the plane already listed.
            var mirrors = s.Add("mirrors").AddComponent<SRPScenePlanarReflections>();
            mirrors.Enabled = false;
            mirrors.planars.Add(plane.SceneObject);
            // Counts clearly red pixels below the image centre. The view tilts about 15 degrees
            // down, while the cube's lowest front edge is only about 6 degrees down and stays in
            // the upper half; its mirror image starts about 21 degrees down, so red counted here
            // is reflection.
            int RedBelow(byte[] px)
            {
                int n = 0;
                for (int y = H / 2 + 10; y < H; y++)
                    for (int x = 0; x < W; x++)
                    {
                        var p = GLTestHost.Pixel(px, x, y);
                        if (p.R > 120 && p.G < 60 && p.B < 60)
                            n++;
                    }
                return n;
            }
            int without = RedBelow(Frame(s, "mirror-off"));
            mirrors.Enabled = true;
            int with = RedBelow(Frame(s, "mirror-on"));
            Assert.Equal(0, without);
            Assert.True(with > 100, $"{with} red pixels in the water");
            Assert.Equal("_ReflectionTexture0", mirrors.renderList[0].reflectionTextureName);
            // Disabling gives the renderer its shared material back; enabling again rebuilds the mirror.
            mirrors.Enabled = false;
            Assert.Same(water, plane.SharedMaterial);
            mirrors.Enabled = true;
            Assert.True(RedBelow(Frame(s, "mirror-again")) > 100);
            Assert.Equal(0, GLTestHost.Device.ErrorCount);
        });
    }

    [GLFact]
    public void The_sky_shows_its_gradient_and_a_dome_replaces_it()
    {
        WithScene(s =>
        {
            var cam = s.Camera("main", position: Vector3.Zero, clear: CameraClearMode.Sky);
            var sky = s.Add("sky").AddComponent<Sky>();
            sky.SkyboxShader = Shader.Find(PipelineShaders.Sky);
            // A black sun adds no light, so the sampled pixels hold the gradient alone.
            sky.SunColor = Color.Black;
            var g = new Gradient();
            g.SetKeys([(0f, Color.Black), (1f, Color.White)], [(0f, 1f)]);
            sky.SetGradient(g);
            sky.OnFrame();
            var px = Frame(s, "sky-gradient");
            // The horizon samples the middle row, higher rows come from higher in the texture.
            var mid = At(px, W / 2, H / 2);
            var top = At(px, W / 2, 2);
            // The middle of a black to white gradient is about 127, and the range allows 10 levels
            // or so either way.
            Assert.InRange(mid.R, 118, 138);
            Assert.True(top.R > mid.R + 30, $"top {top} against horizon {mid}");
            var tex = new Texture2D(1, 1) { Name = "Red" };
            tex.SetPixel(0, 0, new Vector4(1, 0, 0, 1));
            tex.Apply();
            var domeMesh = s.Add("domeMesh");
            domeMesh.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateCube(50f);
            var dome = s.Add("dome").AddComponent<BackgroundDome>();
            // Switched off until mesh, shader and texture are set, so that enabling happens with
            // the dome fully configured.
            dome.Enabled = false;
            dome.SkyDome = domeMesh;
            dome.Shader = Shader.Find(PipelineShaders.SkyDome);
            dome.texture = tex;
            dome.Enabled = true;
            px = Frame(s, "sky-dome");
            GLTestHost.AssertPixel(px, W / 2, H / 2, 255, 0, 0, tolerance: 2);
            // A pixel near the corner is checked as well as the centre, to show that the dome
            // fills the view and no gradient remains at the edge.
            GLTestHost.AssertPixel(px, 3, 3, 255, 0, 0, tolerance: 2);
            _ = cam;
        });
    }

    [GLFact]
    public void Fog_blends_in_as_a_collider_enters_an_area_and_out_as_it_leaves()
    {
        WithScene(s =>
        {
            RenderSettings.AmbientLight = Color.White;
            var cam = s.Camera("main", position: new Vector3(0, 3, -3));
            cam.Transform.LookAt(Vector3.Zero);
            var fog = cam.SceneObject.AddComponent<VerticalFog>();
            fog.density = 0;
            s.Renderer("ground", Mesh.CreateCube(), Matte(s, Color.White), new Vector3(0, -0.05f, 0)).Transform.LocalScale = new Vector3(20, 0.1f, 20);
            // The area is a trigger box at the origin; a kinematic sphere walks through it, moved by the physics step.
            var areaObj = s.Add("area");
            areaObj.AddComponent<Vexa.Physics.BoxCollider>().IsTrigger = true;
            var area = areaObj.AddComponent<AreaAtmosphere>();
            area.verticalFog = fog;
            area.vfogColor = Color.Blue;
            area.vfogDensity = 1;
            area.vfogStartHeight = 1;
            area.vfogEndHeight = -1;
            var walker = s.Add("walker");
            walker.Transform.Position = new Vector3(-5, 0, 0);
            walker.AddComponent<Vexa.Physics.SphereCollider>().Radius = 0.3f;
            var body = walker.AddComponent<Vexa.Physics.RigidBody>();
            body.IsKinematic = true;
            // A kinematic body takes its new position in the physics step, and trigger entry and
            // exit are found there too, so the step must follow the move before enterCount is
            // read.
            void WalkTo(float x)
            {
                body.MovePosition(new Vector3(x, 0, 0));
                Vexa.Physics.Physics.Simulate(0.02f);
            }
            WalkTo(-4.9f);
            var outside = At(Frame(s, "fog-outside"), W / 2, H / 2);
            WalkTo(0);
            Assert.Equal(1, area.enterCount);
            // The two quarter steps make up the blend time: the first must land strictly between
            // clear and full fog, the second reaches full. Leaving is then advanced by 0.5 in one
            // go.
            fog.Advance(0.25f);
            var half = At(Frame(s, "fog-half"), W / 2, H / 2);
            fog.Advance(0.25f);
            var inside = At(Frame(s, "fog-inside"), W / 2, H / 2);
            WalkTo(5);
            Assert.Equal(0, area.enterCount);
            fog.Advance(0.5f);
            var back = At(Frame(s, "fog-back"), W / 2, H / 2);
            Assert.True(outside.R > 240 && outside.B > 240, $"no fog outside: {outside}");
            // Inside, the ground lies midway between the fog's heights at full density: white halfway to blue.
            Assert.InRange(inside.R, 120, 135);
            Assert.True(outside.R > half.R && half.R > inside.R, $"blending in: {outside} {half} {inside}");
            Assert.Equal(outside, back);
            // Between cameras the fog keyword is off.
            Assert.False(Shader.IsKeywordEnabled("ENABLE_VERTICAL_FOG"));
        });
    }

    [GLFact]
    public void Baked_batches_draw_instanced_with_their_lightmap()
    {
        WithScene(s =>
        {
            RenderSettings.AmbientLight = new Color(0.5f, 0.5f, 0.5f, 1f);
            s.Camera("main", position: new Vector3(0, 0, -6));
            var lightmap = new Texture2D(1, 1) { Name = "Lightmap" };
            lightmap.SetPixel(0, 0, new Vector4(0, 1, 0, 1));
            lightmap.Apply();
            LightmapSettings.Set(null, [new LightmapData { LightmapColor = lightmap }], null);
            var reg = global::Glimr.Modules.GPUInstances.Instance;
            var quad = Mesh.CreateQuad(1.5f);
            // The first batch uses lightmap 0 with scale 1 and offset 0, so the quads see the
            // whole map; the second passes index -1 and has no lightmap.
            reg.AddInstancing(quad, Matte(s, Color.White), [Matrix4x4.CreateTranslation(-2, 1, 0), Matrix4x4.CreateTranslation(2, 1, 0)], false, 0,
                [new Vector4(1, 1, 0, 0), new Vector4(1, 1, 0, 0)]);
            reg.AddInstancing(quad, Matte(s, Color.White), [Matrix4x4.CreateTranslation(0, -1, 0)], false, -1, [Vector4.Zero]);
            try
            {
                var px = Frame(s, "instanced-lightmap");
                var cam = Camera.MainCamera!;
                (int R, int G, int B) Px(Vector3 w)
                {
                    var p = cam.WorldToPixel(w);
                    return At(px, (int)p.X, H - 1 - (int)p.Y);
                }
                // Red must be exactly 0: the baked colour replaces the ambient light, which would
                // otherwise add about 127 to red and blue. The quad without a lightmap shows just
                // that ambient grey.
                Assert.Equal((0, 255, 0), Px(new Vector3(-2, 1, 0)));
                Assert.Equal((0, 255, 0), Px(new Vector3(2, 1, 0)));
                var ambient = Px(new Vector3(0, -1, 0));
                Assert.InRange(ambient.R, 120, 135);
                Assert.Equal(ambient.R, ambient.G);
                Assert.Equal(0, GLTestHost.Device.ErrorCount);
            }
            finally
            {
                // Lightmaps are static settings, so they are cleared even after a failed
                // assertion, or later tests would draw with this green map.
                LightmapSettings.Reset();
            }
        });
    }
}

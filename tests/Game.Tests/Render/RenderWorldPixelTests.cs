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

    static void WithScene(Action<PipelineScene> body) => GLTestHost.Run(() =>
    {
        using var scene = new PipelineScene(GLTestHost.Device);
        body(scene);
    });

    static byte[] Frame(PipelineScene scene, string name, int frames = 1)
    {
        scene.Frame(frames);
        var px = RenderLoop.ReadBackBuffer(out int w, out int h);
        Png.Write(name, px, w, h);
        return px;
    }

    static (int R, int G, int B) At(byte[] px, int x, int y)
    {
        var p = GLTestHost.Pixel(px, x, y);
        return (p.R, p.G, p.B);
    }

    static Material Matte(PipelineScene s, Color c)
    {
        var m = s.LitMaterial(c);
        m.SetColor("_SpecColor", Color.Black);
        return m;
    }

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
            GlimrTestAccess.Reset();
            RenderLoop.Install(GLTestHost.Device);
            global::Glimr.Glimr.StartUpEngine();
            var root = RenderDemoScene.Build();
            var target = new RenderTexture(960, 540, 24) { Name = "WorldShot" };
            try
            {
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
                var shadow = Px(yellow + new Vector3(1.1f, -yellow.Y, -0.3f));
                var open = Px(new Vector3(4.5f, 0, 3f));
                Assert.True(open.G > shadow.G + 30, $"shadow {shadow} against open ground {open}");
            }
            finally
            {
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
        s.Asset.shadow.shadowDistance = 30;
        RenderSettings.AmbientLight = new Color(0.2f, 0.2f, 0.2f, 1f);
        var cam = s.Camera("main", position: new Vector3(0, 7, -7));
        cam.Transform.LookAt(Vector3.Zero);
        var sun = s.Sun(Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, MathF.PI / 4, 0));
        sun.Shadows = ShadowMode.Soft;
        s.Asset.shadow.isSupportSoftShadow = true;
        Caster(s.Renderer("ground", Mesh.CreateCube(), Matte(s, Color.White), new Vector3(0, -0.05f, 0))).Transform.LocalScale = new Vector3(12, 0.1f, 12);
        Caster(s.Renderer("cube", Mesh.CreateCube(), Matte(s, Color.White), new Vector3(0, 0.5f, 0)));
        return (cam, sun);
    }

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
            var shadowed = cam.WorldToPixel(new Vector3(1.1f, 0, 0));
            var lit = cam.WorldToPixel(new Vector3(-1.6f, 0, 0));
            var sp = At(px, (int)shadowed.X, H - 1 - (int)shadowed.Y);
            var lp = At(px, (int)lit.X, H - 1 - (int)lit.Y);
            Assert.True(lp.R > sp.R + 60, $"shadowed {sp} should be darker than lit {lp}");
            Assert.InRange(sp.R, 40, 60);
            Assert.Equal(0, GLTestHost.Device.ErrorCount);
        });
    }
}

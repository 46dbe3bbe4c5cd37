/*
 * Renders a small scene with configured features and judges the result by grey levels read back
 * from the frame. Corner builds the scene, Occlusion adds the SSAO feature with the full-screen
 * pass that applies it, and Frame renders, saves a PNG and returns the pixels. The test finds the
 * darkest row with occlusion on, then switches it off in the same scene and reads that row again.
 * The work on the device runs inside GLTestHost.Run.
 */
using System.Numerics;
using Engine.Tests.Rendering;
using Glimr;
using Vexa;
using Vexa.Rendering;

namespace Game.Tests.Render;

/// <summary>Configured render features on real GL: ambient occlusion in a crease, full-screen passes over the image.</summary>
public sealed class FeaturePixelTests
{
    const int W = GLTestHost.Width;
    const int H = GLTestHost.Height;

    static byte[] Frame(PipelineScene scene, string name, int frames = 1)
    {
        scene.Frame(frames);
        var px = RenderLoop.ReadBackBuffer(out int w, out int h);
        Png.Write(name, px, w, h);
        return px;
    }

    /// <summary>
    /// One channel is enough, because white surfaces under grey light have equal red, green and
    /// blue.
    /// </summary>
    static int Grey(byte[] px, int x, int y) => GLTestHost.Pixel(px, x, y).G;

    /// <summary>A floor meeting a back wall in a crease across the view, both flat grey under white ambient light.</summary>
    static void Corner(PipelineScene s)
    {
        RenderSettings.AmbientLight = new Color(0.8f, 0.8f, 0.8f, 1f);
        var cam = s.Camera("main", position: new Vector3(0, 1.6f, -3f));
        cam.Transform.LookAt(new Vector3(0, 0.6f, 1f));
        cam.FarPlane = 50;
        var grey = s.LitMaterial(Color.White);
        // Black specular keeps highlights off the surfaces, so flat areas stay even and only
        // occlusion can darken them.
        grey.SetColor("_SpecColor", Color.Black);
        s.Renderer("floor", Mesh.CreateCube(), grey, new Vector3(0, -0.05f, 0)).Transform.LocalScale = new Vector3(8, 0.1f, 8);
        // With a cube of side 1, the wall's near face lies at z = 1 and the floor's top at y = 0,
        // so they meet in a line along x.
        s.Renderer("wall", Mesh.CreateCube(), grey, new Vector3(0, 2f, 1.05f)).Transform.LocalScale = new Vector3(8, 4, 0.1f);
    }

    static SSAO Occlusion(PipelineScene s, bool on)
    {
        var ssao = new SSAO { Name = "SSAO", useSSAO = on, intensity = 1f, samleRadius = 0.5f, sampleCount = 16, rtSize = RtDimensionSize.Full };
        var apply = new ScriptableRenderFeature
        {
            Name = "ApplyOcclusion",
            renderType = ScriptableRenderFeature.RenderType.ProcessIRT,
            material = new Material(Shader.Find(PipelineShaders.ScreenSpaceOcclusion)!),
            passEvent = PassEvent.BeforeRenderingTransparents,
        };
        s.Asset.renderFeatures.Add(ssao);
        s.Asset.renderFeatures.Add(apply);
        // A feature class the profile does not name counts as off, so both classes are added.
        var profile = s.Asset.srpFeaturesSetting = new SrpFeaturesProfile();
        profile.Add(typeof(SSAO), true);
        profile.Add(typeof(ScriptableRenderFeature), true);
        return ssao;
    }

    [GLFact]
    public void Ambient_occlusion_darkens_a_crease_and_not_a_flat_wall()
    {
        GLTestHost.Run(() =>
        {
            using var s = new PipelineScene(GLTestHost.Device);
            Corner(s);
            var ssao = Occlusion(s, true);
            var px = Frame(s, "ssao-crease", 2);
            // The crease is the darkest row of the centre column; far above it (wall) and below it (floor) stay flat.
            int crease = 0;
            for (int y = 0; y < H; y++)
                if (Grey(px, W / 2, y) < Grey(px, W / 2, crease))
                    crease = y;
            int wall = Grey(px, W / 2, 12);
            int floor = Grey(px, W / 2, H - 6);
            // Ambient 0.8 gives 0.8 x 255 = 204, and the range allows 9 either way.
            Assert.InRange(wall, 195, 213);
            Assert.InRange(floor, 195, 213);
            Assert.InRange(crease, 30, H - 30);
            // Stops 14 rows short of the crease, where the darkening may already spread onto the
            // wall.
            for (int y = 2; y < crease - 14; y += 3)
                for (int x = 8; x < W - 8; x += 12)
                    Assert.InRange(Grey(px, x, y), 195, 213);
            Assert.True(Grey(px, W / 2, crease) < wall - 40, $"crease {Grey(px, W / 2, crease)} against wall {wall}");
            Assert.True(Shader.IsKeywordEnabled(SSAO.Keyword));

            // Off: the same picture without the dark band, and the keyword goes off.
            ssao.useSSAO = false;
            px = Frame(s, "ssao-off", 2);
            Assert.False(Shader.IsKeywordEnabled(SSAO.Keyword));
            // Reads the row found with occlusion on, so the dark band is shown to come from the
            // effect and not from the geometry.
            Assert.InRange(Grey(px, W / 2, crease), 195, 213);
            Assert.Equal(0, GLTestHost.Device.ErrorCount);
        });
    }
}

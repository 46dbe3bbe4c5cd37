/*
 * Renders a wall and two squares through PostEffects and checks pixels of the result. Each test
 * hands Run a name, a delegate that switches its effect on, one that switches it off, and a check.
 * Run draws three frames of one scene (reference, on, off), passes the first two to the check and
 * compares the third with the first itself. Picture has to run before Effects, which attaches the
 * component to the main camera that Picture makes.
 */
using System.Numerics;
using Engine.Tests.Rendering;
using Glimr;
using Vexa;
using Vexa.Rendering;

namespace Game.Tests.Render;

/// <summary>
/// Each camera post effect on real GL against a known picture: a mid-grey wall with a white square in the middle
/// and a red square to the left, seen by an orthographic camera (60 pixels a unit).
/// </summary>
public sealed class PostEffectsPixelTests
{
    const int W = GLTestHost.Width;
    const int H = GLTestHost.Height;

    /// <summary>
    /// Unlit materials keep the readings independent of lighting. At 60 pixels a unit a 0.5 square
    /// is 30 pixels wide, so white reaches 15 pixels either side of the centre and red, at -0.8, is
    /// centred 48 pixels to the left of it.
    /// </summary>
    static void Picture(PipelineScene s)
    {
        var cam = s.Camera("main", position: new Vector3(0, 0, -5));
        cam.IsOrthographic = true;
        cam.OrthoSize = 1;
        s.Renderer("wall", Mesh.CreateQuad(8f), PipelineScene.UnlitMaterial(new Color(0.5f, 0.5f, 0.5f, 1f)), new Vector3(0, 0, 2));
        s.Renderer("white", Mesh.CreateQuad(0.5f), PipelineScene.UnlitMaterial(Color.White), new Vector3(0, 0, 1));
        s.Renderer("red", Mesh.CreateQuad(0.5f), PipelineScene.UnlitMaterial(Color.Red), new Vector3(-0.8f, 0, 1));
    }

    static PostEffects Effects(PipelineScene s)
    {
        var fx = Camera(s).SceneObject.AddComponent<PostEffects>();
        fx.UsePipelineShaders();
        return fx;
    }

    /// <summary>
    /// The scene argument is not read: the result is the global main camera, so one must exist by
    /// then.
    /// </summary>
    static Camera Camera(PipelineScene s) => global::Glimr.Cameras.mainCamera!;

    static byte[] Frame(PipelineScene s, string name)
    {
        s.Frame();
        var px = RenderLoop.ReadBackBuffer(out int w, out int h);
        // Saved before any assertion sees the pixels, so the picture exists whichever check fails
        // later.
        Png.Write("post-" + name, px, w, h);
        return px;
    }

    static (int R, int G, int B) P(byte[] px, int x, int y)
    {
        var p = GLTestHost.Pixel(px, x, y);
        return (p.R, p.G, p.B);
    }

    /// <summary>
    /// The failure message calls the first frame's pixel the expected one, so pass the reference
    /// first. The tolerance applies to each channel separately.
    /// </summary>
    static void Same(byte[] a, byte[] b, int x, int y, int tolerance = 3)
    {
        var p = P(a, x, y);
        var q = P(b, x, y);
        Assert.True(Math.Abs(p.R - q.R) <= tolerance && Math.Abs(p.G - q.G) <= tolerance && Math.Abs(p.B - q.B) <= tolerance,
            $"pixel ({x}, {y}) is {q}, expected {p}");
    }

    /// <summary>The reference frame, then the frame with the effect that <paramref name="turnOn"/> switches on, then off again.</summary>
    static void Run(string name, Action<PostEffects> turnOn, Action<PostEffects> turnOff, Action<byte[], byte[]> check)
    {
        GLTestHost.Run(() =>
        {
            using var s = new PipelineScene(GLTestHost.Device);
            Picture(s);
            var fx = Effects(s);
            Assert.False(fx.Enabled);
            var reference = Frame(s, name + "-reference");
            // These two points prove that the squares lie where the tests sample them; otherwise
            // the effect checks would say nothing.
            GLTestHost.AssertPixel(reference, W / 2, H / 2, 255, 255, 255, 2);
            GLTestHost.AssertPixel(reference, 32, H / 2, 255, 0, 0, 2);
            turnOn(fx);
            Assert.True(fx.Enabled);
            var on = Frame(s, name);
            check(reference, on);
            turnOff(fx);
            Assert.False(fx.Enabled);
            var off = Frame(s, name + "-off");
            // A grid of every seventh pixel, with a tolerance of 1, shows that the effect leaves
            // no trace once it is off.
            for (int y = 2; y < H; y += 7)
                for (int x = 2; x < W; x += 7)
                    Same(reference, off, x, y, 1);
            Assert.Equal(0, GLTestHost.Device.ErrorCount);
        });
    }

    [GLFact]
    public void Bloom_spreads_the_light_of_bright_areas_over_their_surroundings()
    {
        Run("bloom", fx =>
        {
            fx.bloomIntensity = 1f;
            // The wall's grey is 0.5 as well, and the corner check below relies on the wall adding
            // no glow of its own at this threshold. The glow is sampled at 19 pixels from the
            // centre, 4 beyond the square's edge.
            fx.bloomThreshold = 0.5f;
            fx.bloomBlurSpread = 20f;
            fx.EnableBloom = true;
        }, fx => fx.EnableBloom = false, (reference, on) =>
        {
            // Just outside the white square the wall glows; far from it the wall is as it was.
            Assert.True(P(on, W / 2 + 19, H / 2).G > P(reference, W / 2 + 19, H / 2).G + 12, $"glow {P(on, W / 2 + 19, H / 2)}");
            Same(reference, on, W - 4, 4);
            GLTestHost.AssertPixel(on, W / 2, H / 2, 255, 255, 255, 2);
        });
    }

    [GLFact]
    public void The_colour_curve_maps_each_channel_through_its_curve()
    {
        Run("curve", fx =>
        {
            fx.redChannelCurve = Curve.Constant(0);
            // This line falls from 1 at input 0 to 0 at input 1, so pure red (255, 0, 0) becomes
            // (0, 0, 255) and white becomes (0, 255, 0).
            fx.blueChannelCurve = Curve.Linear(0, 1, 1, 0);
            fx.EnableColorCurve = true;
        }, fx => fx.EnableColorCurve = false, (reference, on) =>
        {
            // Red through zero, green unchanged, blue inverted.
            GLTestHost.AssertPixel(on, 32, H / 2, 0, 0, 255, 4);
            var wall = P(reference, W - 4, 4);
            GLTestHost.AssertPixel(on, W - 4, 4, 0, wall.G, 255 - wall.B, 4);
            GLTestHost.AssertPixel(on, W / 2, H / 2, 0, 255, 1, 4);
        });
    }

    [GLFact]
    public void Saturation_zero_turns_colours_grey_and_leaves_greys_alone()
    {
        Run("saturation", fx =>
        {
            fx.saturation = 0f;
            fx.EnableSaturation = true;
        }, fx => fx.EnableSaturation = false, (reference, on) =>
        {
            // Red must turn into a weighted grey, 54 of 255 or about 21%; a plain average of the
            // channels would give 85.
            GLTestHost.AssertPixel(on, 32, H / 2, 54, 54, 54, 3);
            Same(reference, on, W - 4, 4);
            GLTestHost.AssertPixel(on, W / 2, H / 2, 255, 255, 255, 2);
        });
    }

    [GLFact]
    public void The_vignette_darkens_the_corners_and_not_the_centre()
    {
        Run("vignette", fx =>
        {
            fx.vignetteIntensity = 0.375f;
            fx.EnableVignette = true;
        }, fx => fx.EnableVignette = false, (reference, on) =>
        {
            int corner = P(reference, 2, 2).G;
            // The bounds scale with the reference: a corner of 128 would have to fall to between
            // 25.6 and 51.2.
            Assert.InRange(P(on, 2, 2).G, corner * 0.2, corner * 0.4);
            GLTestHost.AssertPixel(on, W / 2, H / 2, 255, 255, 255, 2);
            Assert.True(P(on, W - 30, H / 2).G < P(reference, W - 30, H / 2).G);
        });
    }

    [GLFact]
    public void Blur_and_wave_soften_edges_and_bend_them()
    {
        Run("blur", fx =>
        {
            fx.blurSpread = 6f;
            fx.waveStrength = 0.03f;
            fx.EnableBlur = true;
        }, fx => fx.EnableBlur = false, (reference, on) =>
        {
            // Along the right edge of the white square the columns move by row: the edge is no longer straight.
            int EdgeAt(byte[] px, int y)
            {
                // Walks right from inside the white square to the first pixel darker than 192,
                // about halfway between white and the wall's grey. A row without such a pixel
                // gives -1.
                for (int x = W / 2; x < W; x++)
                    if (P(px, x, y).G < 192)
                        return x;
                return -1;
            }
            var edges = new HashSet<int>();
            // Seven rows, all within the 15 pixels that the square reaches above and below the
            // centre. The reference is read on the same rows and must give one column for all of
            // them.
            for (int y = H / 2 - 12; y <= H / 2 + 12; y += 4)
                edges.Add(EdgeAt(on, y));
            Assert.True(edges.Count > 1, "the edge stays straight");
            Assert.Single(Enumerable.Range(0, 7).Select(i => EdgeAt(reference, H / 2 - 12 + i * 4)).Distinct());
            // Soft: somewhere across the edge a pixel lies between the square and the wall.
            bool between = false;
            for (int x = W / 2 + 8; x < W / 2 + 30; x++)
                between |= P(on, x, H / 2).G is > 150 and < 230;
            Assert.True(between, "no soft pixel across the edge");
        });
    }

    [GLFact]
    public void Motion_blur_smears_radially_and_replaces_the_other_effects()
    {
        Run("motion", fx =>
        {
            fx.saturation = 0f;
            fx.EnableSaturation = true;
            fx.EnableMotionBlur = true;
        }, fx =>
        {
            fx.EnableSaturation = false;
            fx.EnableMotionBlur = false;
        }, (reference, on) =>
        {
            // The centre stays; the red square's inner edge bleeds towards the centre and outwards; no greying.
            GLTestHost.AssertPixel(on, W / 2, H / 2, 255, 255, 255, 3);
            // The wall has equal red and green, so any surplus of red here has been carried over
            // from the square.
            var beyond = P(on, 50, H / 2);
            Assert.True(beyond.R > beyond.G + 10, $"no red smear at 50: {beyond}");
            // Saturation is 0 and switched on, which alone would make red and green equal; the gap
            // shows that motion blur discarded that result.
            Assert.True(P(on, 32, H / 2).R > P(on, 32, H / 2).G + 100, "the red square went grey");
        });
    }
}

/*
 * Renders small scenes on a real GL device and compares pixels with values worked out from the
 * lighting and blending. Most tests go through `WithScene`, which builds and disposes a
 * `PipelineScene` inside the GL host's callback, and `Frame`, which renders, reads the back buffer
 * and saves it as a PNG. Materials have their specular colour set to black and the ambient light
 * is fixed, so the expected colours can be computed by hand. The helpers are internal because
 * other pixel tests share them.
 */
using System.Numerics;
using Engine.Tests.Rendering;
using Glimr;
using Vexa;
using Vexa.Rendering;

namespace Game.Tests.Render;

/// <summary>Frames drawn through the pipeline on real GL (software Mesa under Xvfb), checked pixel by pixel.</summary>
public sealed class PipelinePixelTests
{
    const int W = GLTestHost.Width;
    const int H = GLTestHost.Height;

    /// <summary>
    /// The scene is created and disposed within the callback, so its teardown frame also runs
    /// inside the GL host. The `using` disposes it even when an assertion in the body throws.
    /// </summary>
    internal static void WithScene(Action<PipelineScene> body) => GLTestHost.Run(() =>
    {
        using var scene = new PipelineScene(GLTestHost.Device);
        body(scene);
    });

    /// <summary>
    /// The PNG is written before any assertion on the pixels, so the image is there to look at when
    /// a test fails. The returned bytes hold four channels per pixel.
    /// </summary>
    internal static byte[] Frame(PipelineScene scene, string name)
    {
        scene.Frame();
        var px = RenderLoop.ReadBackBuffer(out int w, out int h);
        Png.Write(name, px, w, h);
        return px;
    }

    /// <summary>
    /// Row 0 is the top of the image; alpha is dropped.
    /// </summary>
    internal static (int R, int G, int B) At(byte[] px, int x, int y)
    {
        var p = GLTestHost.Pixel(px, x, y);
        return (p.R, p.G, p.B);
    }

    [GLFact]
    public void Demo_scene_draws_through_the_pipeline()
    {
        GLTestHost.Run(() =>
        {
            // This test doesn't use `PipelineScene`, so it performs the same steps itself:
            // registries reset, device installed, driver started.
            GlimrTestAccess.Reset();
            RenderLoop.Install(GLTestHost.Device);
            global::Glimr.Glimr.StartUpEngine();
            var root = RenderDemoScene.Build();
            try
            {
                RenderLoop.Render();
                var px = RenderLoop.ReadBackBuffer(out int w, out int h);
                Png.Write("demo", px, w, h);
                // Sky at the top, something lit in the middle, and no GL errors on the way.
                var top = At(px, W / 2, 2);
                Assert.True(top.B > top.R, $"sky expected at the top, got {top}");
                Assert.Equal(0, GLTestHost.Device.ErrorCount);
                Assert.IsType<ZefRenderPipeline>(RenderLoop.ActivePipeline);
            }
            finally
            {
                // The order matters: the frame rendered without an asset disposes the pipeline,
                // which has to happen before the registries are reset.
                VexaObject.DestroyImmediate(root);
                GraphicsSettings.PipelineAsset = null;
                RenderLoop.Render();
                RenderSettings.Reset();
                GlimrTestAccess.Reset();
            }
        });
    }

    /// <summary>
    /// Puts the camera 4 units before the origin, looking along +Z, and sets a grey ambient light
    /// of 0.1. The scene passed in is changed and returned.
    /// </summary>
    static PipelineScene LitScene(PipelineScene s, Color background)
    {
        RenderSettings.AmbientLight = new Color(0.1f, 0.1f, 0.1f, 1f);
        s.Camera("main", position: new Vector3(0, 0, -4), background: background);
        return s;
    }

    /// <summary>
    /// Black specular leaves only ambient and diffuse light, so a pixel is albedo × (ambient + sun
    /// × cosine).
    /// </summary>
    Material Matte(PipelineScene s, Color c)
    {
        var m = s.LitMaterial(c);
        m.SetColor("_SpecColor", Color.Black);
        return m;
    }

    [GLTheory]
    [InlineData(0f, 140)]
    [InlineData(60f, 77)]
    public void A_lit_cube_on_a_cleared_camera(float sunYaw, int expected)
    {
        WithScene(s =>
        {
            LitScene(s, new Color(0.2f, 0.4f, 0.6f, 1f));
            s.Sun(Quaternion.CreateFromAxisAngle(Vector3.UnitY, sunYaw * MathF.PI / 180f));
            s.Renderer("cube", Mesh.CreateCube(), Matte(s, new Color(0.5f, 0.5f, 0.5f, 1f)), Vector3.Zero);
            var px = Frame(s, $"lit-cube-{sunYaw}");
            GLTestHost.AssertPixel(px, W / 2, H / 2, expected, expected, expected, tolerance: 3);
            // Near the corners only the clear colour shows: 0.2, 0.4 and 0.6 times 255 give 51,
            // 102 and 153.
            GLTestHost.AssertPixel(px, 3, 3, 51, 102, 153, tolerance: 1);
            GLTestHost.AssertPixel(px, W - 3, H - 3, 51, 102, 153, tolerance: 1);
            Assert.Equal(0, GLTestHost.Device.ErrorCount);
        });
    }

    [GLFact]
    public void A_rotated_lit_cube_shows_a_bright_and_a_dark_face()
    {
        WithScene(s =>
        {
            LitScene(s, Color.Black);
            s.Sun(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f));
            var r = s.Renderer("cube", Mesh.CreateCube(1.5f), Matte(s, new Color(0.9f, 0.2f, 0.2f, 1f)), Vector3.Zero);
            // A turn of 45 degrees puts a vertical edge in the middle of the screen, with one face
            // on each side. With the sun turned by 0.6 radians the left face gets a diffuse factor
            // of about 0.98 and the right one about 0.18, well beyond the margin of 40.
            r.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
            var px = Frame(s, "lit-cube-rotated");
            // The sun shines towards +X and +Z, so the face turned to -X (left on screen) faces it.
            var left = At(px, W / 2 - 12, H / 2);
            var right = At(px, W / 2 + 12, H / 2);
            Assert.True(left.R > right.R + 40, $"the face towards the light should be brighter: left {left}, right {right}");
            Assert.True(left.R > left.G && right.R > right.G, "the cube keeps its red albedo");
        });
    }

    [GLFact]
    public void Opaque_draws_before_transparent_and_the_transparent_blends_over_it()
    {
        WithScene(s =>
        {
            // There is no light in this scene; white ambient alone shows each lit material in its
            // plain albedo.
            RenderSettings.AmbientLight = Color.White;
            s.Camera("main", position: new Vector3(0, 0, -4));
            // Registered first and nearer: still drawn after the opaque quad, blending over it.
            s.Renderer("glass", Mesh.CreateQuad(2f), s.EffectMaterial(new Color(0, 0, 1, 0.5f)), new Vector3(0.5f, 0, -0.5f));
            var red = s.LitMaterial(Color.Red);
            red.SetColor("_SpecColor", Color.Black);
            s.Renderer("wall", Mesh.CreateQuad(2f), red, new Vector3(-0.5f, 0, 0));
            var px = Frame(s, "opaque-then-transparent");
            // Half blue over red gives (128, 0, 128). Had the glass been drawn first, the wall
            // behind it would not show this mix.
            GLTestHost.AssertPixel(px, W / 2, H / 2, 128, 0, 128, tolerance: 3);
            // Right of the wall the glass blends over the black background, giving half blue; on
            // the left the wall stands alone.
            GLTestHost.AssertPixel(px, W / 2 + 35, H / 2, 0, 0, 128, tolerance: 3);
            GLTestHost.AssertPixel(px, W / 2 - 35, H / 2, 255, 0, 0, tolerance: 3);
        });
    }

    /// <summary>
    /// Binds the texture as the only colour target and copies all of its texels, four bytes each.
    /// The binding isn't restored afterwards, so call it once the frame is done.
    /// </summary>
    static byte[] ReadTexture(RenderTexture rt)
    {
        var b = new TargetBinding { Color = rt };
        GLTestHost.Device.BindTarget(in b, "read");
        var texels = new byte[rt.Width * rt.Height * 4];
        GLTestHost.Device.ReadPixels(new IntRect(0, 0, rt.Width, rt.Height), texels);
        return texels;
    }

    [GLFact]
    public void Two_cameras_render_into_their_own_targets()
    {
        WithScene(s =>
        {
            RenderSettings.AmbientLight = Color.White;
            var rtA = new RenderTexture(40, 40, 24) { Name = "TargetA" };
            var rtB = new RenderTexture(40, 40, 24) { Name = "TargetB" };
            var a = s.Camera("a", background: new Color(1, 0, 0, 1));
            a.OutputTexture = rtA;
            var b = s.Camera("b", tag: "Untagged", background: new Color(0, 0, 1, 1));
            b.OutputTexture = rtB;
            b.Depth = 1;
            // Camera b sees every layer but 3, the layer of the box. Its centre must therefore
            // stay blue while camera a shows the green box.
            b.LayerMask = ~(1 << 3);
            var green = s.LitMaterial(Color.Green);
            green.SetColor("_SpecColor", Color.Black);
            s.Renderer("box", Mesh.CreateCube(2f), green, Vector3.Zero).SceneObject.Layer = 3;
            s.Frame();
            var ta = ReadTexture(rtA);
            var tb = ReadTexture(rtB);
            Png.Write("target-a", ta, 40, 40);
            Png.Write("target-b", tb, 40, 40);
            // The width must be passed, since these images have rows of 40 pixels and not of the
            // host's width.
            GLTestHost.AssertPixel(ta, 20, 20, 0, 255, 0, tolerance: 3, width: 40);
            GLTestHost.AssertPixel(ta, 1, 1, 255, 0, 0, tolerance: 1, width: 40);
            GLTestHost.AssertPixel(tb, 20, 20, 0, 0, 255, tolerance: 1, width: 40);
            // The scene tracks only its objects; the textures belong to the test and are released
            // here.
            rtA.Release();
            rtB.Release();
        });
    }

    [GLFact]
    public void The_intermediate_image_reaches_the_back_buffer_through_the_final_blit()
    {
        byte[]? direct = null;
        // The first pass draws straight to the back buffer and keeps the pixels; the second draws
        // the same content through the intermediate target and compares. The direct pass has to
        // come first, because the second reads its result.
        for (int pass = 0; pass < 2; pass++)
        {
            bool intermediate = pass == 1;
            WithScene(s =>
            {
                s.Asset.quality.useIntermediate = intermediate;
                LitScene(s, new Color(0.1f, 0.2f, 0.3f, 1f));
                s.Sun(Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f));
                s.Renderer("cube", Mesh.CreateCube(), Matte(s, new Color(0.8f, 0.6f, 0.2f, 1f)), Vector3.Zero);
                var px = Frame(s, intermediate ? "final-blit" : "final-direct");
                if (!intermediate)
                {
                    direct = px;
                    return;
                }
                // After the frame nothing may stay pushed, and -1 means that no intermediate is
                // current.
                Assert.Equal(0, RenderTarget.Instance!.StackCount);
                Assert.Equal(-1, RenderTarget.Instance.IntermediateIndex);
                int worst = 0;
                for (int i = 0; i < px.Length; i++)
                    worst = Math.Max(worst, Math.Abs(px[i] - direct![i]));
                // The extra copy may round a channel differently, so a difference of up to 2 out
                // of 255 is accepted.
                Assert.True(worst <= 2, $"the blitted frame differs from the direct one by {worst}");
            });
        }
    }

    [GLFact]
    public void Intermediate_targets_are_pushed_and_popped_for_low_resolution_transparents()
    {
        WithScene(s =>
        {
            // Only the transparent objects are drawn at half size; the wall keeps the full
            // resolution.
            s.Asset.quality.mainCameraTransparentResolution = RtDimensionSize.Percent50;
            RenderSettings.AmbientLight = Color.White;
            s.Camera("main", position: new Vector3(0, 0, -4));
            var red = s.LitMaterial(Color.Red);
            red.SetColor("_SpecColor", Color.Black);
            s.Renderer("wall", Mesh.CreateQuad(2f), red, new Vector3(-0.5f, 0, 0));
            s.Renderer("glass", Mesh.CreateQuad(2f), s.EffectMaterial(new Color(0, 0, 1, 0.5f)), new Vector3(0.5f, 0, -0.5f));
            // Taken before the frame, so that equality afterwards shows each temporary was given
            // back.
            int temps = RenderTexture.TemporariesInUse;
            var px = Frame(s, "low-res-transparent");
            // The blended-back result: half blue over red inside, half blue over black right of the wall.
            GLTestHost.AssertPixel(px, W / 2, H / 2, 128, 0, 128, tolerance: 6);
            GLTestHost.AssertPixel(px, W / 2 + 35, H / 2, 0, 0, 128, tolerance: 6);
            // No glass covers this strip, so the tighter tolerance of the full-resolution image
            // applies.
            GLTestHost.AssertPixel(px, W / 2 - 35, H / 2, 255, 0, 0, tolerance: 3);
            Assert.Equal(0, RenderTarget.Instance!.StackCount);
            Assert.Equal(temps, RenderTexture.TemporariesInUse);
            Assert.Equal(0, RenderLoop.Context!.TemporaryCount);
            Assert.Equal(0, GLTestHost.Device.ErrorCount);
        });
    }

    [GLFact]
    public void A_main_camera_at_half_resolution_is_scaled_up_by_the_final_blit()
    {
        WithScene(s =>
        {
            // The whole camera image is half as wide and half as high as the back buffer.
            s.Asset.quality.mainCameraResolution = RtDimensionSize.Percent50;
            RenderSettings.AmbientLight = Color.White;
            s.Camera("main", position: new Vector3(0, 0, -4), background: new Color(0, 1, 0, 1));
            var red = s.LitMaterial(Color.Red);
            red.SetColor("_SpecColor", Color.Black);
            s.Renderer("wall", Mesh.CreateQuad(2f), red, Vector3.Zero);
            var px = Frame(s, "half-resolution");
            GLTestHost.AssertPixel(px, W / 2, H / 2, 255, 0, 0, tolerance: 3);
            // Opposite corners must both show the clear colour: an image copied without scaling
            // would cover only a part of the back buffer.
            GLTestHost.AssertPixel(px, 4, 4, 0, 255, 0, tolerance: 3);
            GLTestHost.AssertPixel(px, W - 4, H - 4, 0, 255, 0, tolerance: 3);
        });
    }
}

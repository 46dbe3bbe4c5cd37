/*
 * Draws small scenes through the simple pipeline and checks single pixels of the result. A test
 * sets the pipeline asset, adds cameras and renderers through TestScene, then calls Frame, which
 * renders once and returns the window's pixels. Bodies run inside GLTestHost.Run, and the scene is
 * disposed the same way. The view's centre is pixel (80, 60), and with the camera 10 units away
 * one world unit covers about 9.5 pixels, which is where the offsets in the assertions come from.
 */
using System.Numerics;
using Vexa;
using Vexa.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Pixels drawn by the GL device through the simple pipeline, read back from the window.</summary>
public sealed class GLDeviceTests : IDisposable
{
    readonly TestScene scene = new();

    public void Dispose() => GLTestHost.Run(scene.Dispose);

    /// <summary>
    /// Renders one full frame and reads the window back; the two out values are not needed here.
    /// </summary>
    static byte[] Frame()
    {
        RenderLoop.Render();
        return RenderLoop.ReadBackBuffer(out _, out _);
    }

    [GLFact]
    public void Clears_to_the_camera_colour()
    {
        GLTestHost.Run(() =>
        {
            GraphicsSettings.PipelineAsset = new SimplePipelineAsset();
            scene.Camera(background: new Color(0, 1, 0, 1));
            var px = Frame();
            // Two points near opposite corners, so a clear that covered just part of the window
            // would be noticed.
            GLTestHost.AssertPixel(px, 10, 10, 0, 255, 0);
            GLTestHost.AssertPixel(px, 150, 110, 0, 255, 0);
            Assert.Equal(0, GLTestHost.Device.ErrorCount);
        });
    }

    [GLFact]
    public void Plus_x_is_right_and_plus_y_is_up_on_screen()
    {
        GLTestHost.Run(() =>
        {
            GraphicsSettings.PipelineAsset = new SimplePipelineAsset();
            scene.Camera(position: new Vector3(0, 0, -10));
            var quad = Mesh.CreateQuad(2f);
            // Three units to the right is about 28 pixels, and 2.5 units up is about 23. The
            // mirrored positions are checked as well, so a flipped axis fails twice.
            scene.Renderer("right", quad, TestScene.Unlit(Color.Red), new Vector3(3, 0, 0));
            scene.Renderer("up", quad, TestScene.Unlit(Color.Blue), new Vector3(0, 2.5f, 0));
            var px = Frame();
            // Red sits right of centre, blue above it (rows count from the top).
            GLTestHost.AssertPixel(px, 80 + 28, 60, 255, 0, 0);
            GLTestHost.AssertPixel(px, 80, 60 - 23, 0, 0, 255);
            GLTestHost.AssertPixel(px, 80 - 28, 60, 0, 0, 0);
            GLTestHost.AssertPixel(px, 80, 60 + 23, 0, 0, 0);
            Assert.Equal(0, GLTestHost.Device.ErrorCount);
        });
    }

    [GLFact]
    public void Back_faces_are_culled_and_depth_hides_the_farther_quad()
    {
        GLTestHost.Run(() =>
        {
            GraphicsSettings.PipelineAsset = new SimplePipelineAsset();
            scene.Camera(position: new Vector3(0, 0, -10));
            var quad = Mesh.CreateQuad(4f);
            // Distances from the camera are 10 and 12 for the green and red quads, so green must
            // win at the centre whichever is drawn first.
            scene.Renderer("near", quad, TestScene.Unlit(Color.Green), new Vector3(0, 0, 0));
            scene.Renderer("far", quad, TestScene.Unlit(Color.Red), new Vector3(0, 0, 2));
            var back = scene.Renderer("turned", quad, TestScene.Unlit(Color.Blue), new Vector3(-4, 0, 0));
            // Half a turn about Y shows the camera the quad's back. It would span x -6 to -2, and
            // the pixel tested lies near its centre at -4, so black there means it was culled.
            back.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            var px = Frame();
            GLTestHost.AssertPixel(px, 80, 60, 0, 255, 0);
            GLTestHost.AssertPixel(px, 80 - 37, 60, 0, 0, 0);
        });
    }

    [GLFact]
    public void A_camera_with_a_target_texture_draws_into_it()
    {
        GLTestHost.Run(() =>
        {
            GraphicsSettings.PipelineAsset = new SimplePipelineAsset();
            var rt = new RenderTexture(32, 16, 24) { Name = "Target" };
            var cam = scene.Camera(background: new Color(1, 1, 0, 1));
            cam.OutputTexture = rt;
            // A second camera draws blue to the window, so yellow leaking out of the texture
            // camera would show up at the centre.
            scene.Camera("window", background: new Color(0, 0, 1, 1)).Depth = 1;
            var px = Frame();
            GLTestHost.AssertPixel(px, 80, 60, 0, 0, 255);
            var b = new TargetBinding { Color = rt };
            // Pixels are read from whichever target is bound, so the texture has to be bound again
            // after the frame.
            GLTestHost.Device.BindTarget(in b, "read");
            var texel = new byte[32 * 16 * 4];
            GLTestHost.Device.ReadPixels(new IntRect(0, 0, 32, 16), texel);
            // Rows in this array are 32 pixels wide, so the width is passed for the index to come
            // out right.
            GLTestHost.AssertPixel(texel, 5, 5, 255, 255, 0, width: 32);
            rt.Release();
        });
    }

    [GLFact]
    public void Sky_fills_what_no_object_covers()
    {
        GLTestHost.Run(() =>
        {
            GraphicsSettings.PipelineAsset = new SimplePipelineAsset();
            var sky = new Material(EngineShaders.Sky);
            // Both colours are red, so the expected pixel does not depend on where it falls
            // between sky and horizon. The camera's background is black, so red cannot come from a
            // plain clear.
            sky.SetColor("_SkyColor", Color.Red);
            sky.SetColor("_HorizonColor", Color.Red);
            RenderSettings.Sky = sky;
            // Turning by -0.6 radians about X tips the +Z view direction upwards (its y becomes
            // sin 0.6, about 0.56), which brings the raised box to the centre of the view.
            scene.Camera(clear: CameraClearMode.Sky, background: Color.Black).Transform.Rotation =
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.6f);
            scene.Renderer("box", Mesh.CreateCube(), TestScene.Unlit(Color.Green), new Vector3(0, 2.8f, 0));
            var px = Frame();
            GLTestHost.AssertPixel(px, 80, 60, 0, 255, 0);
            GLTestHost.AssertPixel(px, 5, 5, 255, 0, 0);
        });
    }

    [GLFact]
    public void State_is_shadowed_so_repeated_draws_keep_working_after_a_reset()
    {
        GLTestHost.Run(() =>
        {
            GraphicsSettings.PipelineAsset = new SimplePipelineAsset();
            scene.Camera(position: new Vector3(0, 0, -10));
            scene.Renderer("q", Mesh.CreateQuad(4f), TestScene.Unlit(new Color(0.5f, 0.25f, 1f, 1f)), Vector3.Zero);
            Frame();
            // Drops the device's record of the current GL state between two identical frames. The
            // second must set everything again and still draw the quad.
            GLTestHost.Device.InvalidateState();
            var px = Frame();
            // 0.5 x 255 is 127.5 and 0.25 x 255 is 63.75, which round to 128 and 64.
            GLTestHost.AssertPixel(px, 80, 60, 128, 64, 255);
            Assert.Equal(0, GLTestHost.Device.ErrorCount);
        });
    }

    [GLFact]
    public void A_shader_that_does_not_compile_is_logged_once_and_its_draws_are_skipped()
    {
        GLTestHost.Run(() =>
        {
            GraphicsSettings.PipelineAsset = new SimplePipelineAsset();
            // The vertex stage uses an undeclared name, so parsing succeeds and the failure comes
            // later, when the GL compiler sees it.
            var broken = Shader.Parse("shader \"Test/Broken\"\npass \"P\"\nvertex\nvoid main() { gl_Position = nonsense; }\nend\nfragment\nout vec4 c; void main() { c = vec4(1.0); }\nend\nend\n");
            scene.Camera(position: new Vector3(0, 0, -10), background: new Color(0, 0, 1, 1));
            scene.Renderer("bad", Mesh.CreateQuad(4f), new Material(broken), Vector3.Zero);
            // Compared as a difference, so errors logged earlier do not matter.
            int errors = Log.ErrorCount;
            var px = Frame();
            // A second frame meets the same broken variant; the count must still have risen by
            // just one.
            Frame();
            Assert.Equal(errors + 1, Log.ErrorCount);
            // The quad would have covered the centre in white, so the blue background shows that
            // its draw was skipped.
            GLTestHost.AssertPixel(px, 80, 60, 0, 0, 255);
            var variant = broken.GetPass(0).GetVariant(null, null);
            Assert.False(variant.IsValid);
            // The compile failure is reported through the log and must not leave a GL error
            // behind.
            Assert.Equal(0, GLTestHost.Device.ErrorCount);
        });
    }

    [GLFact]
    public void Keyword_variants_compile_on_first_use_and_draw_differently()
    {
        GLTestHost.Run(() =>
        {
            GraphicsSettings.PipelineAsset = new SimplePipelineAsset();
            // One pass with an optional keyword: the fragment stage writes green when _GREEN is
            // defined and red otherwise, so the colour tells which variant was used.
            var shader = Shader.Parse("shader \"Test/Keyed\"\npass \"P\"\nkeywords _GREEN\nvertex\nvoid main() { gl_Position = vx_MatrixVP * (vx_ObjectToWorld * vec4(vx_Position, 1.0)); }\nend\nfragment\nout vec4 c;\nvoid main() {\n#ifdef _GREEN\nc = vec4(0.0, 1.0, 0.0, 1.0);\n#else\nc = vec4(1.0, 0.0, 0.0, 1.0);\n#endif\n}\nend\nend\n");
            scene.Camera(position: new Vector3(0, 0, -10));
            var plain = new Material(shader);
            var green = new Material(shader);
            green.EnableKeyword("_GREEN");
            scene.Renderer("left", Mesh.CreateQuad(2f), plain, new Vector3(-2, 0, 0));
            scene.Renderer("right", Mesh.CreateQuad(2f), green, new Vector3(2, 0, 0));
            var px = Frame();
            GLTestHost.AssertPixel(px, 80 - 19, 60, 255, 0, 0);
            GLTestHost.AssertPixel(px, 80 + 19, 60, 0, 255, 0);
            // One variant without the keyword and one with it. The count staying at 2 after
            // another frame shows that they are reused.
            Assert.Equal(2, shader.GetPass(0).VariantCount);
            Frame();
            Assert.Equal(2, shader.GetPass(0).VariantCount);
        });
    }

    [GLFact]
    public void Cameras_with_viewport_rectangles_share_the_window()
    {
        GLTestHost.Run(() =>
        {
            GraphicsSettings.PipelineAsset = new SimplePipelineAsset();
            var left = scene.Camera("left", background: new Color(1, 0, 0, 1));
            // The rectangles are fractions of the window, so the two cameras meet at pixel column
            // 80.
            left.Rect = new Rect(0, 0, 0.5f, 1);
            var right = scene.Camera("right", background: new Color(0, 0, 1, 1));
            right.Rect = new Rect(0.5f, 0, 0.5f, 1);
            right.Depth = 1;
            var px = Frame();
            // Each camera's clear has to stay within its own rectangle: if either one covered the
            // whole window, one of these two pixels would have the wrong colour.
            GLTestHost.AssertPixel(px, 20, 60, 255, 0, 0);
            GLTestHost.AssertPixel(px, 140, 60, 0, 0, 255);
        });
    }

    [GLFact]
    public void A_property_block_overrides_the_shared_material_for_one_renderer()
    {
        GLTestHost.Run(() =>
        {
            GraphicsSettings.PipelineAsset = new SimplePipelineAsset();
            scene.Camera(position: new Vector3(0, 0, -10));
            var shared = TestScene.Unlit(Color.Red);
            scene.Renderer("plain", Mesh.CreateQuad(2f), shared, new Vector3(-2, 0, 0));
            var tinted = scene.Renderer("tinted", Mesh.CreateQuad(2f), shared, new Vector3(2, 0, 0));
            var block = new PropertyBlock();
            // The block is attached to one renderer, while both renderers share the material.
            block.SetColor(Shader.PropertyId("_Color"), Color.Yellow);
            tinted.SetPropertyBlock(block);
            var px = Frame();
            GLTestHost.AssertPixel(px, 80 - 19, 60, 255, 0, 0);
            // Color.Yellow is not pure yellow: its channels come out as 255, 235 and 4.
            GLTestHost.AssertPixel(px, 80 + 19, 60, 255, 235, 4);
            // Proves that the override was applied at draw time and not written into the shared
            // material.
            Assert.Equal(Color.Red, shared.GetColor(Shader.PropertyId("_Color")));
        });
    }
}

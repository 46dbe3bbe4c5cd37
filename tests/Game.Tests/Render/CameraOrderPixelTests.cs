using System.Numerics;
using Engine.Tests.Rendering;
using Glimr;
using Vexa;
using Vexa.Rendering;

namespace Game.Tests.Render;

/// <summary>
/// Several cameras in one frame on real GL, as in the world with a cutscene: the main camera carries post effects
/// (saturation 0, so its picture is grey), a later camera of higher depth draws a green square of its own, and a
/// UI camera after both draws a white square in the corner. Each camera shows over the image before it as its
/// clear mode says.
/// </summary>
public sealed class CameraOrderPixelTests
{
    const int W = GLTestHost.Width;
    const int H = GLTestHost.Height;

    /// <summary>The main camera looks at a red wall through grey post effects; the second camera sees only layer 8, the UI camera layer 9.</summary>
    static (Camera Main, Camera Second) Scene(PipelineScene s, CameraClearMode secondClear)
    {
        var main = s.Camera("main", position: new Vector3(0, 0, -5));
        main.IsOrthographic = true;
        main.OrthoSize = 1;
        main.LayerMask = ~(1 << 8);
        s.Renderer("wall", Mesh.CreateQuad(8f), PipelineScene.UnlitMaterial(Color.Red), new Vector3(0, 0, 2));
        var fx = main.SceneObject.AddComponent<PostEffects>();
        fx.UsePipelineShaders();
        fx.saturation = 0f;
        fx.EnableSaturation = true;
        Assert.True(fx.Enabled);

        var second = s.Camera("second", tag: "Untagged", position: new Vector3(20, 0, -5), clear: secondClear, background: new Color(0f, 0f, 1f, 1f));
        second.IsOrthographic = true;
        second.OrthoSize = 1;
        second.Depth = 1;
        second.LayerMask = 1 << 8;
        var green = s.Renderer("green", Mesh.CreateQuad(0.5f), PipelineScene.UnlitMaterial(Color.Green), new Vector3(20, 0, 1));
        green.SceneObject.Layer = 8;

        var ui = s.Camera("ui", tag: "UICamera", position: new Vector3(-20, 0, -5), clear: CameraClearMode.DepthOnly);
        ui.IsOrthographic = true;
        ui.OrthoSize = 1;
        ui.Depth = 2;
        ui.LayerMask = 1 << 9;
        // The UI camera draws the transparent queues only, as widgets are.
        var white = PipelineScene.UnlitMaterial(Color.White);
        white.RenderQueue = 3000;
        var badge = s.Renderer("badge", Mesh.CreateQuad(0.25f), white, new Vector3(-20 + 1.1f, 0.75f, 1));
        badge.SceneObject.Layer = 9;
        return (main, second);
    }

    /// <summary>The middle of the UI camera's square, right of centre and up (60 pixels a unit).</summary>
    static readonly (int X, int Y) Badge = (W / 2 + 66, H / 2 - 45);

    static byte[] Frame(PipelineScene s, string name)
    {
        s.Frame();
        var px = RenderLoop.ReadBackBuffer(out int w, out int h);
        Png.Write("cameras-" + name, px, w, h);
        return px;
    }

    /// <summary>
    /// The second camera over the first camera's processed image, with the second on the camera target or (every
    /// camera on the intermediate targets) on the image the post effects left there.
    /// </summary>
    [GLTheory]
    [InlineData(CameraClearMode.DepthOnly, false)]
    [InlineData(CameraClearMode.DepthOnly, true)]
    [InlineData(CameraClearMode.Color, false)]
    [InlineData(CameraClearMode.Color, true)]
    public void A_later_camera_draws_over_the_first_cameras_processed_image_as_its_clear_mode_says(CameraClearMode clear, bool allIntermediate)
    {
        GLTestHost.Run(() =>
        {
            using var s = new PipelineScene(GLTestHost.Device);
            s.Asset.quality.useIntermediate = allIntermediate;
            Scene(s, clear);
            var px = Frame(s, $"{clear}-{(allIntermediate ? "intermediate" : "target")}");
            // Centre: the second camera's square, untouched by the first camera's effects. Corner: the first
            // camera's red wall turned grey, or the second camera's background when it clears colour.
            GLTestHost.AssertPixel(px, W / 2, H / 2, 0, 255, 0, 3);
            if (clear == CameraClearMode.DepthOnly)
                GLTestHost.AssertPixel(px, 4, 4, 54, 54, 54, 3);
            else
                GLTestHost.AssertPixel(px, 4, 4, 0, 0, 255, 3);
            GLTestHost.AssertPixel(px, Badge.X, Badge.Y, 255, 255, 255, 3);
            Assert.Equal(0, GLTestHost.Device.ErrorCount);
        });
    }

    [GLFact]
    public void With_the_later_camera_off_the_first_cameras_processed_image_fills_the_frame()
    {
        GLTestHost.Run(() =>
        {
            using var s = new PipelineScene(GLTestHost.Device);
            var (_, second) = Scene(s, CameraClearMode.DepthOnly);
            second.Enabled = false;
            var px = Frame(s, "second-off");
            GLTestHost.AssertPixel(px, W / 2, H / 2, 54, 54, 54, 3);
            GLTestHost.AssertPixel(px, 4, 4, 54, 54, 54, 3);
            GLTestHost.AssertPixel(px, Badge.X, Badge.Y, 255, 255, 255, 3);
        });
    }
}

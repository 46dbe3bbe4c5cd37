/*
 * Draws a lit wall, a masked bar on the UI camera's canvas and an overlay toast through the real
 * pipeline, then reads the back buffer and checks chosen pixels. The cases change the UI
 * resolution and the use of an intermediate target, yet expect the same picture from each. The
 * layout is centred on the screen, so the probes are offsets from W / 2 and H / 2, with rows
 * counted from the top. Canvases must be updated before the frame is drawn, and the shared UI
 * renderer is cleared at the end.
 */
using System.Numerics;
using Engine.Tests.Rendering;
using Glimr;
using Vexa;
using Vexa.Rendering;
using Vexa.UI;

namespace Game.Tests.Render;

/// <summary>Canvases through the whole pipeline on real GL: the UI camera's canvas over the scene, overlay canvases over both.</summary>
public sealed class UIPipelinePixelTests
{
    const int W = GLTestHost.Width;
    const int H = GLTestHost.Height;
    const int UILayer = 5;

    /// <summary>
    /// Equal minimum and maximum anchors pin the element to one point of its parent, so `size` is
    /// its full size around that point.
    /// </summary>
    static SceneObject Element(string name, Transform parent, Vector2 anchor, Vector2 size, Color color)
    {
        var o = new SceneObject(name) { Layer = UILayer };
        o.Transform.SetParent(parent, false);
        var rt = RectTransform.Of(o);
        rt.SetPlacement(anchor, anchor, Vector2.Zero, size, new Vector2(0.5f, 0.5f));
        o.AddComponent<Image>().Color = color;
        return o;
    }

    [GLTheory]
    [InlineData(RtDimensionSize.Full, false)]
    [InlineData(RtDimensionSize.Full, true)]
    [InlineData(RtDimensionSize.Percent50, false)]
    public void The_ui_camera_draws_its_canvas_over_the_scene_and_overlay_canvases_go_over_everything(RtDimensionSize uiSize, bool intermediate)
    {
        GLTestHost.Run(() =>
        {
            using var s = new PipelineScene(GLTestHost.Device);
            // The quality settings have to be in place before the frame, which is when the
            // pipeline chooses its targets.
            s.Asset.quality.uiCameraResolution = uiSize;
            s.Asset.quality.useIntermediate = intermediate;
            RenderSettings.AmbientLight = Color.White;
            var main = s.Camera("main", position: new Vector3(0, 0, -4), background: new Color(0, 0, 0.4f, 1));
            // The two masks split the scene: the main camera skips the UI layer and the UI camera
            // sees nothing else, so the bar can reach the screen only through the UI camera.
            main.LayerMask = ~(1 << UILayer);
            var wall = s.LitMaterial(Color.White);
            // Without specular colour the wall is lit by the white ambient light alone, as the
            // scene has no sun.
            wall.SetColor("_SpecColor", Color.Black);
            s.Renderer("wall", Mesh.CreateQuad(2.5f), wall, Vector3.Zero);
            var ui = s.Camera("ui", tag: "UICamera", clear: CameraClearMode.DepthOnly);
            ui.Depth = 1;
            ui.LayerMask = 1 << UILayer;
            ui.IsOrthographic = true;
            var loading = s.Add("Loading");
            loading.Layer = UILayer;
            var canvas = loading.AddComponent<Canvas>();
            canvas.RenderMode = RenderMode.ScreenSpaceCamera;
            canvas.WorldCamera = ui;
            canvas.PlaneDistance = 10f;
            // At 40 by 20 the bar reaches 20 units to each side of the centre and 10 up and down;
            // the pixel checks rely on these edges.
            var bar = Element("Bar", loading.Transform, new Vector2(0.5f, 0.5f), new Vector2(40, 20), Color.Red);
            bar.AddComponent<Mask>();
            // The stripe is wider than the bar on purpose. Moved down by 6 and 4 high, it covers
            // rows 4 to 8 below the centre and would reach 50 units sideways if the mask didn't
            // stop it at 20.
            var stripe = Element("Stripe", bar.Transform, new Vector2(0.5f, 0.5f), new Vector2(100, 4), Color.Blue);
            RectTransform.Of(stripe).AnchoredPosition = new Vector2(0, -6);
            var hud = s.Add("Hud");
            hud.Layer = UILayer;
            hud.AddComponent<Canvas>().SortingOrder = 10;
            // Overlay units are screen pixels of the engine's screen: the element is placed by anchors.
            var toast = Element("Toast", hud.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 0), Color.Green);
            // The anchors span 0.45 to 0.55, so the toast covers the middle tenth of the screen in
            // each direction, whatever its size.
            RectTransform.Of(toast).SetPlacement(new Vector2(0.45f, 0.45f), new Vector2(0.55f, 0.55f), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
            Canvas.ForceUpdateCanvases();
            s.Frame();
            var px = RenderLoop.ReadBackBuffer(out int w, out int h);
            Png.Write($"ui-pipeline-{uiSize}-{intermediate}", px, w, h);
            // Background, the lit wall, the UI camera's bar over it, the overlay toast over the bar.
            GLTestHost.AssertPixel(px, 3, 3, 0, 0, 102, tolerance: 3);
            // Taken 25 pixels right of the centre, just past the bar, and kept as the reference
            // colour for the later probes outside the mask.
            var wallPixel = GLTestHost.Pixel(px, W / 2 + 25, H / 2);
            Assert.True(wallPixel.R > 150 && wallPixel.G > 150, $"wall expected, got {wallPixel}");
            GLTestHost.AssertPixel(px, W / 2 - 15, H / 2, 255, 0, 0, tolerance: 4);
            GLTestHost.AssertPixel(px, W / 2 + 15, H / 2 - 5, 255, 0, 0, tolerance: 4);
            GLTestHost.AssertPixel(px, W / 2, H / 2, 0, 255, 0, tolerance: 4);
            // The bar masks its stripe through the UI camera's stencil, in whichever target it draws into.
            GLTestHost.AssertPixel(px, W / 2 - 15, H / 2 + 6, 0, 0, 255, tolerance: 4);
            // At 25 left the stripe would show blue if it weren't masked; the wall colour proves
            // the cut.
            GLTestHost.AssertPixel(px, W / 2 - 25, H / 2 + 6, wallPixel.R, wallPixel.G, wallPixel.B, tolerance: 8);
            GLTestHost.AssertPixel(px, W / 2 - 15, H / 2 - 14, wallPixel.R, wallPixel.G, wallPixel.B, tolerance: 8);
            Assert.Equal(0, GLTestHost.Device.ErrorCount);
            UIRenderer.Shared.Clear();
        });
    }
}

/*
 * Renders small scenes on a device that records commands, then checks the order, target and state
 * of the canvas draws. The `Canvas` helper makes a canvas with one image so that it has something
 * to draw, and the canvas name becomes the source of the recorded draw. `Frame` updates the
 * canvases and then runs the pipeline, after which a test reads `Trace` for binds and draws
 * together or `device.Draws` for draw state. Each test gets its own device and scene, while the UI
 * renderer is shared and is cleared in `Dispose`.
 */
using System.Numerics;
using Glimr;
using Vexa;
using Vexa.Rendering;
using Vexa.UI;

namespace Game.Tests.Render;

/// <summary>Where the pipeline draws canvases, on the null device: camera canvases in their camera's pass, overlay last.</summary>
public sealed class UIPassTests : IDisposable
{
    readonly NullDevice device = new(320, 180);
    readonly PipelineScene scene;
    readonly Mesh cube = Mesh.CreateCube(0.5f);

    public UIPassTests() => scene = new PipelineScene(device);

    public void Dispose()
    {
        scene.Dispose();
        UIRenderer.Shared.Clear();
    }

    /// <summary>
    /// Builds a canvas with a 50 by 50 image as its first child. Without a graphic the canvas would
    /// record no draw, and a test for a missing draw would prove nothing.
    /// </summary>
    Canvas Canvas(string name, RenderMode mode, Camera? camera = null)
    {
        var o = scene.Add(name);
        var c = o.AddComponent<Canvas>();
        c.RenderMode = mode;
        c.WorldCamera = camera;
        var image = new SceneObject(name + "Image");
        image.Transform.SetParent(o.Transform, false);
        RectTransform.Of(image).SizeDelta = new Vector2(50, 50);
        image.AddComponent<Image>().Color = Color.Red;
        return c;
    }

    /// <summary>A frame with the canvases brought up to date first (no engine frame runs their late update here).</summary>
    void Frame()
    {
        // The full name is needed because the helper method `Canvas` hides the type of that name
        // in this class.
        Vexa.UI.Canvas.ForceUpdateCanvases();
        scene.Frame();
    }

    /// <summary>Each record as "kind target source": binds by label, draws by who drew.</summary>
    List<string> Trace()
    {
        // Only draws and target binds are kept, so neighbours in this list may have clears or
        // other records between them on the device.
        var list = new List<string>();
        foreach (var r in device.Records)
        {
            switch (r.Kind)
            {
                case DeviceRecordKind.Draw:
                    list.Add($"draw {r.Target} {r.Source} {r.Pass}");
                    break;
                case DeviceRecordKind.SetTarget:
                    list.Add($"bind {r.Target} {r.Label}");
                    break;
            }
        }
        return list;
    }

    [Fact]
    public void The_ui_camera_draws_its_canvas_after_its_transparents_and_overlay_canvases_come_last()
    {
        scene.Camera("main");
        scene.Renderer("box", cube, scene.LitMaterial(Color.White), new Vector3(0, 0, 2));
        scene.Renderer("glass", cube, scene.EffectMaterial(Color.White), new Vector3(1, 0, 2));
        // Clearing depth only keeps the colours of the main camera, and the higher depth set next
        // makes this camera run after it.
        var ui = scene.Camera("ui", tag: "UICamera", clear: CameraClearMode.DepthOnly);
        ui.Depth = 1;
        ui.IsOrthographic = true;
        // The overlay canvas is created before the camera canvas, so its place at the end can't
        // come from creation order.
        Canvas("Overlay", RenderMode.ScreenSpaceOverlay);
        Canvas("Loading", RenderMode.ScreenSpaceCamera, ui);
        Frame();
        var trace = Trace();
        // The box and glass are matched by prefix because their pass name follows, while the
        // canvas draws are matched whole, pass included.
        int box = trace.FindIndex(s => s.StartsWith("draw BackBuffer box", StringComparison.Ordinal));
        int glass = trace.FindIndex(s => s.StartsWith("draw BackBuffer glass", StringComparison.Ordinal));
        int loading = trace.IndexOf("draw BackBuffer Loading UI");
        int overlay = trace.IndexOf("draw BackBuffer Overlay UI");
        Assert.True(box >= 0 && glass > box, string.Join("\n", trace));
        Assert.True(loading > glass, string.Join("\n", trace));
        Assert.True(overlay > loading, string.Join("\n", trace));
        Assert.Equal(overlay, trace.Count - 1);
        // The bind directly before the draw shows that the overlay gets a target bind of its own
        // instead of using the one a camera left.
        Assert.Equal("bind BackBuffer UIOverlay", trace[overlay - 1]);
        // Each canvas draws once: camera canvases only in their camera, overlay ones only after every camera.
        Assert.Single(trace, s => s.Contains(" Loading ", StringComparison.Ordinal));
        Assert.Single(trace, s => s.Contains(" Overlay ", StringComparison.Ordinal));
        var draws = device.Draws();
        Assert.Equal(CompareOp.Disabled, draws[^1].State.DepthTest);
        Assert.True(draws[^1].State.Blend);
    }

    [Fact]
    public void A_world_canvas_draws_in_every_camera_that_sees_its_layer()
    {
        var main = scene.Camera("main");
        var other = scene.Camera("other", tag: "Untagged");
        other.Depth = 1;
        var blind = scene.Camera("blind", tag: "Untagged");
        blind.Depth = 2;
        var sign = Canvas("Sign", RenderMode.WorldSpace);
        sign.SceneObject.Layer = 3;
        // Clearing bit 3 hides the sign from this camera alone. The other two see layer 3, which
        // gives the two draws expected below.
        blind.LayerMask = ~(1 << 3);
        Frame();
        Assert.Equal(2, device.Draws().Count(d => d.Source == "Sign"));
        // A mask of -1 has every bit set, so the main camera is one of the two that drew the sign.
        Assert.Equal(-1, main.LayerMask);
    }

    [Fact]
    public void A_camera_canvas_of_a_camera_that_is_not_running_does_not_draw()
    {
        scene.Camera("main");
        var ui = scene.Camera("ui", tag: "UICamera");
        ui.Depth = 1;
        Canvas("Loading", RenderMode.ScreenSpaceCamera, ui);
        // Only the camera is switched off; the canvas and its image stay active, so the missing
        // draw is due to the camera.
        ui.Enabled = false;
        Frame();
        Assert.DoesNotContain(device.Draws(), d => d.Source == "Loading");
    }

    [Fact]
    public void Overlay_canvases_draw_before_the_engine_driver_runs()
    {
        // The pipeline made by the scene is replaced by a fresh one. The old one is disposed and
        // the static state reset before the hooks and the new asset are installed, so nothing
        // initialized earlier carries over.
        scene.Pipeline?.Dispose();
        GlimrTestAccess.Reset();
        RenderPipelineHooks.Install();
        GraphicsSettings.PipelineAsset = ZefRenderPipelineAsset.CreateDefault();
        scene.Camera("main");
        Canvas("Overlay", RenderMode.ScreenSpaceOverlay);
        Frame();
        // Still false after the frame, which shows that the overlay draw below did not depend on
        // that initialization.
        Assert.False(scene.Pipeline!.isInitialized);
        var last = device.Draws()[^1];
        Assert.Equal("Overlay", last.Source);
        Assert.Equal("BackBuffer", last.Target);
    }

    [Fact]
    public void A_masked_canvas_records_the_stencil_writes_and_tests_of_its_draws()
    {
        scene.Camera("main");
        var canvas = Canvas("Overlay", RenderMode.ScreenSpaceOverlay);
        // The image made by the helper becomes the mask, and hiding its graphic leaves three
        // draws: push, content and pop.
        var maskObject = canvas.Transform.GetChild(0).SceneObject;
        maskObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var child = new SceneObject("Child");
        child.Transform.SetParent(maskObject.Transform, false);
        child.AddComponent<Image>().Color = Color.Green;
        Frame();
        var ui = device.Draws().FindAll(d => d.Source == "Overlay");
        Assert.Equal(3, ui.Count);
        // Push: writes bit 0 with no colour; content: tests it; pop: writes it back to zero, again with no colour.
        Assert.True(ui[0].State.StencilTest);
        Assert.Equal(StencilAction.Replace, ui[0].State.StencilPass);
        Assert.Equal(1, ui[0].State.StencilRef);
        Assert.Equal(ColorMask.None, ui[0].State.ColorMask);
        // The content passes only where the stencil equals the reference, and its zero write mask
        // leaves the stencil as it was for the pop.
        Assert.Equal(CompareOp.Equal, ui[1].State.StencilCompare);
        Assert.Equal(0, ui[1].State.StencilWriteMask);
        Assert.Equal(ColorMask.All, ui[1].State.ColorMask);
        Assert.Equal(0, ui[2].State.StencilRef);
        Assert.Equal(ColorMask.None, ui[2].State.ColorMask);
        // The overlay's stencil starts cleared, after whatever the cameras left in it.
        int bind = device.Records.ToList().FindLastIndex(r => r.Kind == DeviceRecordKind.SetTarget);
        Assert.Equal(DeviceRecordKind.Clear, device.Records[bind + 1].Kind);
        Assert.Equal(ClearFlag.Depth, device.Records[bind + 1].ClearFlags);
    }
    [Fact]
    public void A_cameras_canvases_draw_among_its_transparent_renderers_by_sorting_order()
    {
        var ui = scene.Camera("ui", tag: "UICamera", clear: CameraClearMode.DepthOnly);
        ui.IsOrthographic = true;
        var panel = Canvas("Panel", RenderMode.ScreenSpaceCamera, ui);
        panel.SortingOrder = 100;
        var nested = Canvas("Nested", RenderMode.ScreenSpaceCamera, ui);
        nested.SceneObject.Transform.SetParent(panel.SceneObject.Transform, false);
        // The nested canvas sits under Panel, so it needs the override for its own order of 102 to
        // count.
        nested.OverrideSorting = true;
        nested.SortingOrder = 102;
        var top = Canvas("Top", RenderMode.ScreenSpaceCamera, ui);
        top.SortingOrder = 200;
        // The renderers' orders fall between those of the canvases: 100, 101, 102, 103, then 200
        // twice. Their z positions of 2, 3 and 1 don't follow that sequence, so the result has to
        // come from sorting order.
        scene.Renderer("effect", cube, scene.EffectMaterial(Color.White), new Vector3(0, 0, 2)).SortingOrder = 101;
        scene.Renderer("model", cube, scene.EffectMaterial(Color.White), new Vector3(0, 0, 3)).SortingOrder = 103;
        scene.Renderer("tie", cube, scene.EffectMaterial(Color.White), new Vector3(0, 0, 1)).SortingOrder = 200;
        Frame();
        var order = device.Draws().Select(d => d.Source).Where(n => n is "Panel" or "Nested" or "Top" or "effect" or "model" or "tie").ToList();
        // A renderer at a canvas's own order draws after that canvas.
        Assert.Equal(["Panel", "effect", "Nested", "model", "Top", "tie"], order);
    }

    [Fact]
    public void Canvases_still_draw_when_the_camera_has_no_transparent_renderer()
    {
        var ui = scene.Camera("ui", tag: "UICamera", clear: CameraClearMode.DepthOnly);
        // The canvas with the higher order is created first, so drawing B before A proves that
        // they are sorted even with no renderer to merge them with.
        Canvas("A", RenderMode.ScreenSpaceCamera, ui).SortingOrder = 5;
        Canvas("B", RenderMode.ScreenSpaceCamera, ui).SortingOrder = 1;
        Frame();
        Assert.Equal(["B", "A"], device.Draws().Select(d => d.Source).Where(n => n is "A" or "B").ToList());
    }
}

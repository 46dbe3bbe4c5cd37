/*
 * Draws models and effects inside UI panels and checks their sorting orders, mask clipping and
 * fading by pixel. `Panel` starts the engine, the managers and a scene holding a grey canvas at
 * order 100, and takes them down again on disposal. A test adds its content to that canvas and
 * calls `Frame`, which steps the engine so that the components can act before the pipeline draws.
 * `At` turns canvas positions into pixels for the checks. The engine, scheduler and managers are
 * shared, so every panel has to be disposed before the next one starts.
 */
using Corvane;
using System.Numerics;
using Engine.Tests.Rendering;
using Game.Tests.UI.Sorting;
using Vexa;
using Vexa.Rendering;
using Vexa.UI;

namespace Game.Tests.Render;

/// <summary>
/// 3D content inside UI panels on real GL, through the pipeline: a model and an effect drawn at their band's orders
/// among the panel's canvases, cut by the enclosing rect mask and faded by the canvas group above.
/// </summary>
public sealed class UISortingPixelTests
{
    const int W = GLTestHost.Width;
    const int H = GLTestHost.Height;
    const int UILayer = 5;

    /// <summary>
    /// Owns the whole environment of one test. The constructor starts the engine before it builds
    /// the scene, since the components added later are driven by engine steps.
    /// </summary>
    sealed class Panel : IDisposable
    {
        readonly UILayerNames layers = new();
        public readonly PipelineScene Scene;
        public readonly Canvas Canvas;

        public Panel()
        {
            HeadlessEngine.Start();
            Scheduler.Clear();
            Scene = new PipelineScene(GLTestHost.Device);
            OptimizeShaderKeywordAsset.CreateDefault().OnEnable();
            // Stopping before starting drops any order groups the shared manager still holds, so
            // numbering starts from this panel alone.
            OverrideOrderGroupMgr.Instance.OnGameStop();
            OverrideOrderGroupMgr.Instance.OnGameStartup();
            var ui = Scene.Camera("ui", tag: "UICamera", background: Color.Black);
            ui.IsOrthographic = true;
            // Besides the plain UI layer, the camera must see the layers for 3D models and
            // effects, or content placed on them would be missing from the picture.
            ui.LayerMask = (1 << UILayer) | (1 << UILayerNames.UI3D) | (1 << UILayerNames.UI3DEffect) | (1 << UILayerNames.UIEffect1);
            var root = Scene.Add("Panel");
            root.Layer = UILayer;
            Canvas = root.AddComponent<Canvas>();
            Canvas.RenderMode = RenderMode.ScreenSpaceCamera;
            Canvas.WorldCamera = ui;
            Canvas.PlaneDistance = 10f;
            // The base of the expected orders: content placed above the panel is numbered from
            // 101.
            Canvas.SortingOrder = 100;
            root.AddComponent<CanvasScaler>();
            // Fills the screen with grey 100, the colour the tests expect wherever the mask has
            // cut something away.
            Image("Background", root.Transform, new Vector2(W, H), Vector2.Zero, new Color(100 / 255f, 100 / 255f, 100 / 255f, 1));
        }

        public byte[] Frame(string name)
        {
            // Orders, clipping and fading are brought up to date by stepping the engine, so this
            // has to come before the scene is drawn.
            HeadlessEngine.Step(3);
            Scene.Frame();
            var px = RenderLoop.ReadBackBuffer(out int w, out int h);
            Png.Write(name, px, w, h);
            return px;
        }

        public void Dispose()
        {
            // The managers stop while the scene still exists, and the engine stops only after the
            // scene is gone. The layer names were set up first and are released last.
            OverrideOrderGroupMgr.Instance.OnGameStop();
            MaterialMgr.Instance.OnGameStop();
            Scene.Dispose();
            UIRenderer.Shared.Clear();
            HeadlessEngine.Stop();
            Scheduler.Clear();
            layers.Dispose();
        }
    }

    static SceneObject Rect(string name, Transform parent, Vector2 size, Vector2 position)
    {
        var o = new SceneObject(name) { Layer = UILayer };
        var rt = RectTransform.Of(o);
        o.Transform.SetParent(parent, false);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return o;
    }

    static Image Image(string name, Transform parent, Vector2 size, Vector2 position, Color color)
    {
        var img = Rect(name, parent, size, position).AddComponent<Image>();
        img.Color = color;
        return img;
    }

    /// <summary>A quad of <paramref name="size"/> canvas units, a little in front of the canvas plane.</summary>
    static MeshRenderer Quad(PipelineScene s, Transform parent, float size, Color tint)
    {
        var o = new SceneObject("quad");
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = new Vector3(0, 0, -1);
        o.Transform.LocalScale = new Vector3(size, size, 1);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.CreateQuad(1f);
        r.SharedMaterial = s.EffectMaterial(tint);
        return r;
    }

    // Pixels of the back buffer read top row first; canvas y grows upwards from the centre.
    static (int X, int Y) At(float canvasX, float canvasY) => ((int)(W / 2 + canvasX), (int)(H / 2 - canvasY));

    [GLFact]
    public void A_model_inside_a_masked_panel_draws_between_its_graphics_and_only_inside_the_mask()
    {
        GLTestHost.Run(() =>
        {
            using var p = new Panel();
            var view = Rect("View", p.Canvas.Transform, new Vector2(60, 40), Vector2.Zero);
            view.AddComponent<RectMask>();
            var holder = Rect("Model", view.Transform, new Vector2(60, 40), Vector2.Zero);
            // The holder stays inactive until `isSupportClip` is set, so the model is first
            // enabled with clipping already on.
            holder.SetActive(false);
            var model = holder.AddComponent<UI3DModel>();
            model.isSupportClip = true;
            holder.SetActive(true);
            // At 100 units the quad is larger than the 60 by 40 mask in both directions, so each
            // edge of the visible part comes from the mask.
            var body = Quad(p.Scene, holder.Transform, 100, Color.Red);
            model.OnAddGameobject(body.SceneObject);
            // A later sibling with its own sorting canvas: drawn over the model.
            var front = Rect("Front", p.Canvas.Transform, new Vector2(16, 16), new Vector2(10, 0));
            front.AddComponent<Canvas>();
            front.AddComponent<UIOverrideOrder>();
            front.AddComponent<Image>().Color = Color.Green;

            var px = p.Frame("ui-model-in-mask");

            // The panel's 100 is followed by 101 for the model and 102 for the later sibling,
            // which matches their order in the hierarchy.
            Assert.Equal(101, body.SortingOrder);
            Assert.Equal(102, front.GetComponent<Canvas>()!.SortingOrder);
            var (x, y) = At(-15, 5);
            GLTestHost.AssertPixel(px, x, y, 255, 0, 0, tolerance: 4);
            (x, y) = At(10, 0);
            GLTestHost.AssertPixel(px, x, y, 0, 255, 0, tolerance: 4);
            // The model reaches 50 units out; the mask ends at 30 by 20.
            (x, y) = At(-40, 5);
            GLTestHost.AssertPixel(px, x, y, 100, 100, 100, tolerance: 4);
            (x, y) = At(-15, 30);
            GLTestHost.AssertPixel(px, x, y, 100, 100, 100, tolerance: 4);
            Assert.Equal(0, GLTestHost.Device.ErrorCount);
        });
    }

    [GLFact]
    public void An_effect_fades_with_the_group_above_it_and_is_cut_to_the_mask_rectangle()
    {
        GLTestHost.Run(() =>
        {
            using var p = new Panel();
            var group = Rect("Group", p.Canvas.Transform, new Vector2(W, H), Vector2.Zero);
            var fade = group.AddComponent<CanvasGroup>();
            // Half alpha mixes white with the grey behind it: 255 * 0.5 + 100 * 0.5 = 177.5, the
            // value checked below.
            fade.Alpha = 0.5f;
            // Centred at x = -20, the mask covers x from -40 to 0 and y from -20 to 20. The quad
            // of 80 covers x from -60 to 20 and y from -40 to 40, so the probes at (10, 0) and
            // (-20, 30) lie on the quad but outside the mask.
            var view = Rect("View", group.Transform, new Vector2(40, 40), new Vector2(-20, 0));
            view.AddComponent<RectMask>();
            var fx = Rect("Spark", view.Transform, new Vector2(10, 10), Vector2.Zero);
            var quad = Quad(p.Scene, fx.Transform, 80, Color.White);
            fx.AddComponent<UIEffect>();

            var px = p.Frame("ui-effect-alpha-clip");

            // Half white over the grey inside the mask, the grey alone outside it.
            var (x, y) = At(-20, 0);
            GLTestHost.AssertPixel(px, x, y, 177, 177, 177, tolerance: 5);
            (x, y) = At(-35, 15);
            GLTestHost.AssertPixel(px, x, y, 177, 177, 177, tolerance: 5);
            (x, y) = At(10, 0);
            GLTestHost.AssertPixel(px, x, y, 100, 100, 100, tolerance: 4);
            (x, y) = At(-20, 30);
            GLTestHost.AssertPixel(px, x, y, 100, 100, 100, tolerance: 4);
            Assert.Equal(101, quad.SortingOrder);

            // Full alpha again: the effect draws white.
            fade.Alpha = 1f;
            px = p.Frame("ui-effect-alpha-clip-full");
            (x, y) = At(-20, 0);
            GLTestHost.AssertPixel(px, x, y, 255, 255, 255, tolerance: 4);
            Assert.Equal(0, GLTestHost.Device.ErrorCount);
        });
    }
}

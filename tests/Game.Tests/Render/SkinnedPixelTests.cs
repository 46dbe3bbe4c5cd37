using System.Numerics;
using Engine.Tests.Rendering;
using Vexa;
using Vexa.Animation;
using Vexa.Rendering;
using Vexa.UI;

namespace Game.Tests.Render;

/// <summary>
/// A skinned figure made by the content builder from a glTF of our own, posed by its clip at two times and drawn on
/// real GL through the pipeline: by the main camera's opaque pass, and by the UI scene camera of a camera canvas.
/// </summary>
public sealed class SkinnedPixelTests
{
    const int W = GLTestHost.Width;
    const int H = GLTestHost.Height;
    const int UILayer = 5;
    static readonly (int R, int G, int B) skin = (230, 153, 51);

    static readonly Lazy<string> bundlePath = BuiltBundles.Hero;

    /// <summary>Loads the figure's bundle, makes the figure and hands it over; everything is unloaded after.</summary>
    static void WithFigure(Action<PipelineScene, SceneObject> body) => GLTestHost.Run(() =>
    {
        var bundle = AssetBundle.LoadFromFile(bundlePath.Value, "models/hero")!;
        using var scene = new PipelineScene(GLTestHost.Device);
        var figure = bundle.LoadAsset<TemplateAsset>("hero")!.Instantiate();
        try
        {
            body(scene, figure);
        }
        finally
        {
            VexaObject.DestroyImmediate(figure);
            bundle.Unload(true);
        }
    });

    /// <summary>Poses the figure by its clip player at a time of the clip.</summary>
    static void Pose(SceneObject figure, float time)
    {
        var player = figure.GetComponent<LegacyAnimation>()!;
        player["hero_bend"]!.Time = time;
        player.Sample();
    }

    /// <summary>The pixel (from the top left) where the middle of the top segment is now.</summary>
    static (int X, int Y) TopSegment(SceneObject figure, Camera camera)
    {
        var tip = figure.Transform.Find("Bone0/Bone1/Bone2")!;
        var p = camera.WorldToScreenPoint(tip.TransformPoint(new Vector3(0, 0.25f, 0)));
        return ((int)MathF.Round(p.X), H - 1 - (int)MathF.Round(p.Y));
    }

    static void AssertSkin(byte[] px, (int X, int Y) at) => GLTestHost.AssertPixel(px, at.X, at.Y, skin.R, skin.G, skin.B, tolerance: 8, width: W);

    /// <summary>Poses the figure at <paramref name="time"/> and checks that its top swung aside: figure where it is now, background where it stood.</summary>
    static (byte[] Pixels, (int X, int Y) Top) AssertSwungAside(PipelineScene s, SceneObject figure, Camera camera, float time, string name,
        (int X, int Y) upright, (int R, int G, int B) background)
    {
        Pose(figure, time);
        var bent = TopSegment(figure, camera);
        Assert.True(Math.Abs(bent.X - upright.X) > 15, $"the top should have swung aside: {upright} -> {bent}");
        var px = Frame(s, name);
        AssertSkin(px, bent);
        AssertBackground(px, upright, background);
        return (px, bent);
    }

    static void AssertBackground(byte[] px, (int X, int Y) at, (int R, int G, int B) background)
        => GLTestHost.AssertPixel(px, at.X, at.Y, background.R, background.G, background.B, tolerance: 8, width: W);

    static byte[] Frame(PipelineScene s, string name) => PipelinePixelTests.Frame(s, name);

    [GLFact]
    public void The_figure_bends_as_its_clip_says_in_the_opaque_pass()
    {
        WithFigure((s, figure) =>
        {
            var renderer = figure.GetComponentInChildren<SkinnedMeshRenderer>()!;
            Assert.Equal(3, renderer.BoneCount);
            var camera = s.Camera("main", position: new Vector3(0, 0.75f, -4), background: new Color(0, 0, 0.4f, 1));
            Pose(figure, 0);
            var upright = TopSegment(figure, camera);
            var px = Frame(s, "figure-0");
            AssertSkin(px, upright);
            Assert.InRange(upright.X, W / 2 - 2, W / 2 + 2);

            // A quarter into the clip both upper joints swing by 60 degrees: the top segment lies well to one side.
            var (_, bent) = AssertSwungAside(s, figure, camera, 0.25f, "figure-quarter", upright, (0, 0, 102));

            // The lit shader skins the same way: its normals come through the skin too.
            s.Sun(Quaternion.CreateFromYawPitchRoll(0, 0.3f, 0));
            RenderSettings.AmbientLight = new Color(0.2f, 0.2f, 0.2f, 1);
            renderer.SharedMaterial = s.LitMaterial(Color.White);
            px = Frame(s, "figure-quarter-lit");
            var lit = GLTestHost.Pixel(px, bent.X, bent.Y);
            Assert.True(lit.R > 60 && Math.Abs(lit.R - lit.B) < 10, $"a lit grey top expected at {bent}, got {lit}");
            Assert.Equal(0, GLTestHost.Device.ErrorCount);
        });
    }

    [GLFact]
    public void The_figure_in_a_camera_canvas_is_drawn_by_its_ui_scene_camera()
    {
        WithFigure((s, figure) =>
        {
            var camera = s.Camera("ui scene", tag: "UISceneCamera", position: new Vector3(0, 0.75f, -4), background: new Color(0.2f, 0.2f, 0.2f, 1));
            camera.LayerMask = (1 << UILayer) | 1;
            var panel = s.Add("Panel");
            panel.Layer = UILayer;
            var canvas = panel.AddComponent<Canvas>();
            canvas.RenderMode = RenderMode.ScreenSpaceCamera;
            canvas.WorldCamera = camera;
            canvas.PlaneDistance = 6;
            var backdrop = new SceneObject("Backdrop") { Layer = UILayer };
            backdrop.Transform.SetParent(panel.Transform, false);
            RectTransform.Of(backdrop).SetPlacement(new Vector2(0, 0), new Vector2(0.2f, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
            backdrop.AddComponent<Image>().Color = Color.Green;
            Canvas.ForceUpdateCanvases();
            // The model hangs below the canvas as a UI panel's 3D model would, where it stood in the world.
            figure.Transform.SetParent(panel.Transform, true);

            Pose(figure, 0);
            var upright = TopSegment(figure, camera);
            var px = Frame(s, "figure-canvas-0");
            AssertSkin(px, upright);
            GLTestHost.AssertPixel(px, 5, H / 2, 0, 255, 0, tolerance: 4);

            // Three quarters in, the joints swing the other way.
            AssertSwungAside(s, figure, camera, 0.75f, "figure-canvas-three-quarters", upright, (51, 51, 51));
            Assert.Equal(0, GLTestHost.Device.ErrorCount);
            UIRenderer.Shared.Clear();
        });
    }
}

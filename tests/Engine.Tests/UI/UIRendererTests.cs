/*
 * Drives the UI renderer on a 400 by 300 null device and checks what it draws, uploads and reuses.
 * The constructor installs the device in the static render loop, and Dispose destroys the root
 * objects and resets the shared renderer, default material and screen size, since those outlive a
 * test instance. Most tests build a canvas with Overlay and UITestScene, then call Frame, which
 * updates the canvases, renders and returns the recorded draws. The texture and allocation tests
 * call the renderer directly instead, to look at one step without the rest of the loop.
 */
using System.Numerics;
using Vexa;
using Vexa.Rendering;
using Vexa.UI;

namespace Engine.Tests.UI;

/// <summary>The UI renderer on the null device: what it asks the device to draw, what it uploads, what it reuses.</summary>
public sealed class UIRendererTests : IDisposable
{
    static readonly int mainTexId = ShaderProperties.ToId("_MainTex");

    /// <summary>
    /// Has the size given to Screen in the constructor; the camera test's pixel rect and its screen
    /// centre of (200, 150) depend on it.
    /// </summary>
    readonly NullDevice device = new(400, 300);
    /// <summary>
    /// Root objects for Dispose to destroy. Overlay adds its canvases; a test that makes its own
    /// camera object has to add it here.
    /// </summary>
    readonly List<SceneObject> roots = new();

    public UIRendererTests()
    {
        RenderLoop.Install(device);
        GraphicsSettings.PipelineAsset = null;
        Screen.SetSize(400, 300);
    }

    public void Dispose()
    {
        foreach (var o in roots)
            VexaObject.DestroyImmediate(o);
        UIRenderer.Shared.Clear();
        // The shader test sets this static, and a later test that expects Vexa/UI would otherwise
        // draw with Test/GameUI.
        Graphic.DefaultGraphicMaterial = null;
        Screen.SetSize(1334, 750);
    }

    /// <summary>
    /// Leaves the render mode at its default; camera tests change it afterwards. The name matters
    /// where a test compares it with a draw's Source.
    /// </summary>
    Canvas Overlay(string name = "Canvas")
    {
        var o = new SceneObject(name);
        roots.Add(o);
        return o.AddComponent<Canvas>();
    }

    List<DeviceRecord> Frame()
    {
        // Updated first, so that changes made by the test are in the batches by the time the loop
        // draws them.
        Canvas.ForceUpdateCanvases();
        RenderLoop.Render();
        return device.Draws();
    }

    /// <summary>
    /// Has a size but is neither a Texture nor an IUITextureSource, so there is no device texture
    /// to get from it and white must stand in.
    /// </summary>
    sealed class TextureProbe : IUITexture
    {
        public int Width => 4;

        public int Height => 4;
    }

    [Fact]
    public void Every_batch_is_one_draw_of_the_canvas_in_order_with_the_default_ui_shader()
    {
        var canvas = Overlay("Hud");
        var tex = new Texture2D(2, 2) { Name = "Icon" };
        UITestScene.Add<Image>("a", canvas.Transform, new Vector2(-50, 0), new Vector2(20, 20));
        // The middle element's own texture separates two elements without one, so the three cannot
        // share a batch although none of them overlap.
        UITestScene.Add<RawImage>("b", canvas.Transform, Vector2.Zero, new Vector2(20, 20)).Texture = tex;
        UITestScene.Add<Image>("c", canvas.Transform, new Vector2(50, 0), new Vector2(20, 20));
        var draws = Frame();
        Assert.Equal(3, canvas.Batches.Count);
        Assert.Equal(3, draws.Count);
        Assert.All(draws, d => Assert.Equal(("Hud", "Vexa/UI", "BackBuffer"), (d.Source, d.Shader, d.Target)));
        // Looks at the last target change, so the overlay pass has to be the final one of the
        // frame.
        Assert.Equal("UIOverlay", device.Records.Last(r => r.Kind == DeviceRecordKind.SetTarget).Label);
        VexaObject.DestroyImmediate(tex);
    }

    [Fact]
    public void The_toolkit_default_material_is_used_when_set()
    {
        // The copy differs from the engine's shader in its name alone, which is what the draw
        // record shows. Were the quoted name missing from the text, nothing would be replaced and
        // the last assertion would fail.
        var shader = Shader.Load(EngineShaderText("UI").Replace("\"Vexa/UI\"", "\"Test/GameUI\"", StringComparison.Ordinal));
        var m = UIRenderer.SetDefaultShader(shader);
        Assert.Same(m, Graphic.DefaultGraphicMaterial);
        var canvas = Overlay();
        UITestScene.Add<Image>("a", canvas.Transform, Vector2.Zero, new Vector2(20, 20));
        Assert.Equal("Test/GameUI", Assert.Single(Frame()).Shader);
    }

    static string EngineShaderText(string name)
    {
        var asm = typeof(EngineShaders).Assembly;
        // The dot before the name stops a longer name with the same ending from matching. Single
        // throws when no resource or more than one matches.
        var res = asm.GetManifestResourceNames().Single(n => n.EndsWith("." + name + ".shader", StringComparison.Ordinal));
        using var reader = new StreamReader(asm.GetManifestResourceStream(res)!);
        return reader.ReadToEnd();
    }

    sealed class SourceProbe(Texture texture) : IUITextureSource
    {
        public Texture DeviceTexture => texture;

        public int Width => texture.Width;

        public int Height => texture.Height;
    }

    [Fact]
    public void Batches_draw_their_texture_or_the_one_its_source_makes_and_white_without_one()
    {
        var tex = new Texture2D(2, 2);
        Assert.Same(tex, UIRenderer.ResolveTexture(tex));
        Assert.Same(tex, UIRenderer.ResolveTexture(new SourceProbe(tex)));
        Assert.Same(Texture2D.WhiteTexture, UIRenderer.ResolveTexture(null));
        Assert.Same(Texture2D.WhiteTexture, UIRenderer.ResolveTexture(new TextureProbe()));
        // The variable still refers to the object after this, so the next assertion requires a
        // destroyed texture to be treated like none.
        VexaObject.DestroyImmediate(tex);
        Assert.Same(Texture2D.WhiteTexture, UIRenderer.ResolveTexture(tex));
    }

    [Fact]
    public void A_glyph_atlas_is_copied_to_a_one_channel_texture_only_when_its_version_moves()
    {
        var canvas = Overlay();
        var text = UITestScene.Add<Text>("t", canvas.Transform, Vector2.Zero, new Vector2(200, 40));
        text.Font = UITestScene.SharedFont;
        text.FontSize = 18;
        text.Content = "开始";
        Frame();
        var atlas = text.Font.Texture;
        var copy = Assert.IsType<Texture2D>(atlas.DeviceTexture);
        Assert.Equal(TexelFormat.Alpha8, copy.Format);
        Assert.Equal((atlas.Width, atlas.Height), (copy.Width, copy.Height));
        Assert.Equal(atlas.Pixels.ToArray(), copy.PixelData);
        Assert.Equal(atlas.Version, atlas.DeviceVersion);
        // The counter is static and other tests can raise it, so only its change from here on
        // means anything.
        int copies = UIRenderer.AtlasCopies;

        Frame();
        Assert.Equal(copies, UIRenderer.AtlasCopies);

        // Adds three glyphs to the two already drawn. The font is shared between tests, so these
        // must be new to its atlas at this size, or the version would not move.
        text.Content = "开始游戏吧";
        int before = atlas.Version;
        // Updating without rendering moves the atlas version by itself; the device copy catches up
        // in the Frame that follows.
        Canvas.ForceUpdateCanvases();
        Assert.NotEqual(before, atlas.Version);
        Frame();
        Assert.Equal(atlas.Version, atlas.DeviceVersion);
        Assert.True(UIRenderer.AtlasCopies > copies);
        Assert.Equal(atlas.Pixels.ToArray(), ((Texture2D)atlas.DeviceTexture!).PixelData);
    }

    [Fact]
    public void Moving_content_refills_the_same_buffers_and_an_unchanged_canvas_fills_nothing()
    {
        var canvas = Overlay();
        var image = UITestScene.Add<Image>("a", canvas.Transform, Vector2.Zero, new Vector2(20, 20));
        Frame();
        var mesh = UIRenderer.Shared.MeshOf(canvas)!;
        var positions = mesh.Vertices;
        // Copied out as a number because the array is refilled in place: after the move,
        // positions[0] holds the new vertex.
        float x0 = positions[0].X;
        int fills = UIRenderer.Shared.MeshFills;

        Frame();
        Frame();
        Assert.Equal(fills, UIRenderer.Shared.MeshFills);

        image.RectTransform.AnchoredPosition = new Vector2(30, 0);
        // Frame updates the canvases again, yet one fill in total is expected for the one move.
        Canvas.ForceUpdateCanvases();
        Frame();
        Assert.Equal(fills + 1, UIRenderer.Shared.MeshFills);
        Assert.Same(positions, mesh.Vertices);
        Assert.Equal(x0 + 30, mesh.Vertices[0].X, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pointer_hits_on_a_camera_canvas_go_through_the_camera(bool orthographic)
    {
        var camObject = new SceneObject("UICamera");
        roots.Add(camObject);
        // Placed off the origin and turned by 0.3 radians, so world positions differ from screen
        // pixels and a hit test that ignored the camera would not pass.
        camObject.Transform.Position = new Vector3(3, 1, -10);
        camObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        var cam = camObject.AddComponent<Camera>();
        cam.IsOrthographic = orthographic;
        var canvas = Overlay("Loading");
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        canvas.PlaneDistance = 5f;
        var image = UITestScene.Add<Image>("a", canvas.Transform, new Vector2(-50, 20), new Vector2(20, 20));
        Canvas.ForceUpdateCanvases();
        IUICamera ui = cam;
        Assert.Equal(new Rect(0, 0, 400, 300), ui.PixelRect);
        // The canvas fills the view one pixel a unit, so its elements sit where their canvas offsets say.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(image.RectTransform, new Vector2(200 - 50, 150 + 20), cam));
        // The image is centred on (150, 170) and covers 140 to 160 across and 160 to 180 up. The
        // point (142, 178) is just inside a corner, while (150, 183) is above and (165, 170) is to
        // the right.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(image.RectTransform, new Vector2(200 - 58, 150 + 28), cam));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(image.RectTransform, new Vector2(200 - 50, 150 + 33), cam));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(image.RectTransform, new Vector2(200 - 35, 150 + 20), cam));
        var centre = RectTransformUtility.WorldToScreenPoint(cam, image.Transform.Position);
        Assert.Equal(150f, centre.X, 2);
        Assert.Equal(170f, centre.Y, 2);
    }

    [Fact]
    public void Drawing_an_unchanged_frame_allocates_nothing()
    {
        var overlay = Overlay();
        UITestScene.Add<Image>("a", overlay.Transform, Vector2.Zero, new Vector2(20, 20));
        var text = UITestScene.Add<Text>("t", overlay.Transform, new Vector2(0, 50), new Vector2(200, 40));
        text.Font = UITestScene.SharedFont;
        text.Content = "设置";
        var clip = UITestScene.Add<Image>("clip", overlay.Transform, new Vector2(0, -60), new Vector2(50, 50));
        clip.SceneObject.AddComponent<RectMask>();
        // At 80 wide in a parent of 50 it sticks out, so there is something to clip; inMask does
        // the same under a Mask.
        UITestScene.Add<Image>("inside", clip.Transform, Vector2.Zero, new Vector2(80, 20));
        var masked = UITestScene.Add<Image>("mask", overlay.Transform, new Vector2(100, 0), new Vector2(50, 50));
        masked.SceneObject.AddComponent<Mask>();
        UITestScene.Add<Image>("inMask", masked.Transform, Vector2.Zero, new Vector2(80, 20));
        var camObject = new SceneObject("UICamera");
        roots.Add(camObject);
        var cam = camObject.AddComponent<Camera>();
        var world = Overlay("CameraCanvas");
        world.RenderMode = RenderMode.ScreenSpaceCamera;
        world.WorldCamera = cam;
        UITestScene.Add<Image>("b", world.Transform, Vector2.Zero, new Vector2(20, 20));
        // Records made by the device would allocate too and be counted against the renderer.
        device.Recording = false;
        var ctx = RenderLoop.Context!;
        Canvas.ForceUpdateCanvases();
        // The first rounds may create buffers and other things made on first use, so they run
        // before the measurement starts.
        for (int i = 0; i < 3; i++)
        {
            UIRenderer.Shared.RenderCamera(ctx, cam);
            UIRenderer.Shared.RenderOverlay(ctx);
        }
        long draws = UIRenderer.Shared.DrawCount;
        // Counts this thread only, so tests running on other threads do not disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            UIRenderer.Shared.RenderCamera(ctx, cam);
            UIRenderer.Shared.RenderOverlay(ctx);
        }
        // Taken before the assertions, since building the message string allocates.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Requires six draws a round, 300 in all, so that zero bytes cannot come from rounds that
        // drew nothing.
        Assert.True(UIRenderer.Shared.DrawCount - draws >= 50 * 6, $"{UIRenderer.Shared.DrawCount - draws} draws");
        Assert.Equal(0, allocated);
    }
}

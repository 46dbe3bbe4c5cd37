/*
 * Renders real canvases through the GL device and judges them by the colours of single pixels. A
 * test builds its scene inside GLTestHost.Run, usually starting from Overlay, calls Frame to
 * update, draw and read back, and probes the bytes with AssertAt. Probes sit a few pixels to
 * either side of an expected edge, so a shape that is shifted, stretched or not clipped changes at
 * least one of them. Canvases, cameras and the screen size are global state, so Dispose has to
 * undo them before the next test, and Overlay asserts that no canvas or camera is left.
 */
using System.Numerics;
using Engine.Tests.Rendering;
using Vexa;
using Vexa.Rendering;
using Vexa.UI;

namespace Engine.Tests.UI;

/// <summary>
/// Canvases drawn by the GL device through the UI renderer, read back from the test window (160 x 120). The overlay
/// canvas spans the window: canvas point (0, 0) is the window centre (80, 60), y up; read-back rows count from the top.
/// </summary>
public sealed class UIPixelTests : IDisposable
{
    const int W = GLTestHost.Width;
    const int H = GLTestHost.Height;

    readonly TestScene scene = new();
    /// <summary>
    /// Canvas objects made by the test. They are not created through the TestScene, so Dispose
    /// destroys them separately.
    /// </summary>
    readonly List<SceneObject> roots = new();

    /// <summary>
    /// Goes through GLTestHost.Run like the test bodies, since it releases objects that were made
    /// there.
    /// </summary>
    public void Dispose() => GLTestHost.Run(() =>
    {
        foreach (var o in roots)
            VexaObject.DestroyImmediate(o);
        roots.Clear();
        scene.Dispose();
        UIRenderer.Shared.Clear();
        // The screen size is static and would otherwise stay at the small test window for whatever
        // runs next.
        Screen.SetSize(1334, 750);
    });

    Canvas Overlay(string name = "Canvas")
    {
        // Whatever another test left drawing would cover these pictures: say so plainly.
        Assert.True(Canvas.AllCanvases.Count == 0, "canvases left by earlier tests: " + string.Join(", ", Canvas.AllCanvases.Select(c => c.Name)));
        // Must come before scene.Camera below, which adds a camera itself. For the same reason
        // Overlay can be called only once in a test.
        Assert.True(Camera.AllCamerasCount == 0, $"{Camera.AllCamerasCount} cameras left by earlier tests");
        Screen.SetSize(W, H);
        GraphicsSettings.PipelineAsset = new SimplePipelineAsset();
        scene.Camera(background: Color.Black);
        var obj = new SceneObject(name);
        roots.Add(obj);
        return obj.AddComponent<Canvas>();
    }

    static byte[] Frame()
    {
        // Brings layout, meshes and batches up to date first. No engine step runs here, so changes
        // made since the last frame would otherwise be missing from the picture.
        Canvas.ForceUpdateCanvases();
        RenderLoop.Render();
        return RenderLoop.ReadBackBuffer(out _, out _);
    }

    /// <summary>Read-back pixel at canvas point (x, y) of an overlay canvas spanning the window.</summary>
    static void AssertAt(byte[] px, float x, float y, int r, int g, int b, int tolerance = 8) =>
        GLTestHost.AssertPixel(px, (int)(W / 2 + x), (int)(H / 2 - y), r, g, b, tolerance);

    static (byte R, byte G, byte B, byte A) At(byte[] px, float x, float y) => GLTestHost.Pixel(px, (int)(W / 2 + x), (int)(H / 2 - y));

    static Texture2D Texture(int w, int h, Func<int, int, Color> color)
    {
        // Point filtering keeps neighbouring texels from mixing, so the probes can expect pure
        // colours.
        var t = new Texture2D(w, h) { FilterMode = FilterMode.Point, WrapMode = WrapMode.Clamp, Name = "UI Test" };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, color(x, y).ToVector4());
        // SetPixel changes the pixels held by the texture object; Apply submits them for drawing.
        t.Apply();
        return t;
    }

    [GLFact]
    public void A_solid_image_fills_its_rectangle_and_blends_by_alpha()
    {
        GLTestHost.Run(() =>
        {
            var canvas = Overlay();
            var red = UITestScene.Add<Image>("Red", canvas.Transform, new Vector2(-40, 0), new Vector2(30, 30));
            red.Color = Color.Red;
            var half = UITestScene.Add<Image>("Half", canvas.Transform, new Vector2(30, 0), new Vector2(30, 30));
            half.Color = new Color(0, 0, 1, 0.5f);
            var px = Frame();
            // The red square spans x -55..-25 and y -15..15. Offsets of 13 lie just inside an edge
            // and offsets of 17 just outside, which leaves two pixels for rasterisation.
            AssertAt(px, -40, 0, 255, 0, 0);
            AssertAt(px, -40 - 13, 13, 255, 0, 0);
            AssertAt(px, -40 - 17, 0, 0, 0, 0);
            AssertAt(px, -40, 17, 0, 0, 0);
            // Blue at alpha 0.5 over the black background gives 0.5 x 255, about 128.
            AssertAt(px, 30, 0, 0, 0, 128, 10);
            Assert.Equal(0, GLTestHost.Device.ErrorCount);
        });
    }

    [GLFact]
    public void Textures_draw_with_their_pixels_the_right_way_up()
    {
        GLTestHost.Run(() =>
        {
            var canvas = Overlay();
            // Bottom row red, green; top row blue, white.
            var tex = Texture(2, 2, (x, y) => (x, y) switch
            {
                (0, 0) => Color.Red,
                (1, 0) => Color.Green,
                (0, 1) => Color.Blue,
                _ => Color.White,
            });
            // The same texture goes through both RawImage and a sprite, which get their texture
            // coordinates in different ways and must agree on which way is up.
            var raw = UITestScene.Add<RawImage>("Raw", canvas.Transform, new Vector2(-35, 0), new Vector2(40, 40));
            raw.Texture = tex;
            var image = UITestScene.Add<Image>("Sprite", canvas.Transform, new Vector2(35, 0), new Vector2(40, 40));
            image.Sprite = Sprite.Create(tex, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
            var px = Frame();
            foreach (float cx in new[] { -35f, 35f })
            {
                // Each texel covers 20 x 20 pixels of the 40 x 40 square, so offsets of 10 hit the
                // texel centres. Four different colours reveal a flip along either axis.
                AssertAt(px, cx - 10, -10, 255, 0, 0);
                AssertAt(px, cx + 10, -10, 0, 255, 0);
                AssertAt(px, cx - 10, 10, 0, 0, 255);
                AssertAt(px, cx + 10, 10, 255, 255, 255);
            }
            // The gap between the two squares, x -15..15, must stay empty.
            AssertAt(px, 0, 0, 0, 0, 0);
            VexaObject.DestroyImmediate(tex);
        });
    }

    [GLFact]
    public void A_sliced_image_keeps_its_borders_at_their_size()
    {
        GLTestHost.Run(() =>
        {
            var canvas = Overlay();
            // 16 x 16: a 4-pixel red border around a green middle.
            var tex = Texture(16, 16, (x, y) => x < 4 || y < 4 || x >= 12 || y >= 12 ? Color.Red : Color.Green);
            var image = UITestScene.Add<Image>("Sliced", canvas.Transform, Vector2.Zero, new Vector2(120, 80));
            image.Sprite = Sprite.Create(tex, new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f), 100f, new Vector4(4, 4, 4, 4));
            image.Type = Image.ImageType.Sliced;
            var px = Frame();
            // Edges 60 and 40 from the centre: 4 pixels of border on each side, whatever the stretch.
            AssertAt(px, -58, 0, 255, 0, 0);
            AssertAt(px, 57, 0, 255, 0, 0);
            AssertAt(px, 0, 38, 255, 0, 0);
            AssertAt(px, 0, -38, 255, 0, 0);
            // Just inside the border. Had the whole texture been stretched, the border would be
            // 120 x 4 / 16 = 30 pixels wide and this point would be red.
            AssertAt(px, -54, 0, 0, 255, 0);
            AssertAt(px, 53, 0, 0, 255, 0);
            // The same check on the vertical axis, where plain stretching would give a border of
            // 80 x 4 / 16 = 20 pixels.
            AssertAt(px, 0, 34, 0, 255, 0);
            AssertAt(px, 0, -34, 0, 255, 0);
            AssertAt(px, 0, 0, 0, 255, 0);
            AssertAt(px, -58, 37, 255, 0, 0);
            VexaObject.DestroyImmediate(tex);
        });
    }

    /// <summary>
    /// The ways to limit content to the viewport: a stencil mask that shows its own image, one that
    /// hides it, and a clip rectangle. The scroll view test expects the same picture from all
    /// three.
    /// </summary>
    public enum MaskKind
    {
        Stencil,
        StencilHiddenGraphic,
        Rect,
    }

    [GLTheory]
    [InlineData(MaskKind.Stencil)]
    [InlineData(MaskKind.StencilHiddenGraphic)]
    [InlineData(MaskKind.Rect)]
    public void A_scroll_view_shows_its_content_only_inside_the_viewport(MaskKind kind)
    {
        GLTestHost.Run(() =>
        {
            var canvas = Overlay();
            // A 60 x 40 viewport at the centre; a 200 x 200 green content with a red item partly outside.
            var scroll = UITestScene.Add<ScrollRect>("Scroll", canvas.Transform, Vector2.Zero, new Vector2(60, 40));
            var viewport = UITestScene.Rect("Viewport", scroll.Transform, Vector2.Zero, new Vector2(60, 40));
            var viewportImage = viewport.SceneObject.AddComponent<Image>();
            viewportImage.Color = new Color(0.2f, 0.2f, 0.2f, 1f);
            switch (kind)
            {
                case MaskKind.Rect:
                    viewport.SceneObject.AddComponent<RectMask>();
                    break;
                default:
                    // Both stencil kinds arrive here and differ only in whether the mask's own
                    // image is drawn. The content covers that image, so the expected pixels stay
                    // the same.
                    viewport.SceneObject.AddComponent<Mask>().ShowMaskGraphic = kind == MaskKind.Stencil;
                    break;
            }
            var content = UITestScene.Rect("Content", viewport.Transform, Vector2.Zero, new Vector2(200, 200));
            content.SceneObject.AddComponent<Image>().Color = Color.Green;
            var item = UITestScene.Add<Image>("Item", content.Transform, new Vector2(25, 0), new Vector2(30, 20));
            item.Color = Color.Red;
            scroll.Viewport = viewport;
            scroll.Content = content;
            var px = Frame();
            // Inside: content and the visible half of the item; outside: nothing of either.
            AssertAt(px, -20, 0, 0, 255, 0);
            AssertAt(px, 20, 0, 255, 0, 0);
            AssertAt(px, 28, 5, 255, 0, 0);
            AssertAt(px, 34, 0, 0, 0, 0);
            AssertAt(px, 0, 22, 0, 0, 0);
            AssertAt(px, 0, -22, 0, 0, 0);
            AssertAt(px, -40, 0, 0, 0, 0);
            AssertAt(px, -70, 50, 0, 0, 0);
            // Scrolled left by 20: the item comes fully inside; the frame after draws the moved content the same way.
            content.AnchoredPosition = new Vector2(-20, 0);
            px = Frame();
            // The item now spans x -10..20, so 12 is still red and 20, the first pixel past its
            // edge, is green again. The content reaches x -120..80 and still fills the viewport.
            AssertAt(px, 0, 0, 255, 0, 0);
            AssertAt(px, 12, 0, 255, 0, 0);
            AssertAt(px, 20, 0, 0, 255, 0);
            AssertAt(px, 34, 0, 0, 0, 0);
            Assert.Equal(0, GLTestHost.Device.ErrorCount);
        });
    }

    [GLFact]
    public void A_mask_inside_a_mask_shows_only_the_overlap()
    {
        GLTestHost.Run(() =>
        {
            var canvas = Overlay();
            var outer = UITestScene.Add<Image>("Outer", canvas.Transform, new Vector2(-10, 0), new Vector2(60, 60));
            outer.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
            // Its position is relative to Outer: -10 + 20 puts its centre at canvas x = 10.
            var inner = UITestScene.Add<Image>("Inner", outer.Transform, new Vector2(20, 0), new Vector2(60, 60));
            inner.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
            var fill = UITestScene.Add<Image>("Fill", inner.Transform, Vector2.Zero, new Vector2(150, 150));
            fill.Color = Color.Blue;
            var after = UITestScene.Add<Image>("After", canvas.Transform, new Vector2(60, 40), new Vector2(10, 10));
            after.Color = Color.White;
            var px = Frame();
            // Outer spans x -40..20, inner -20..40 (canvas): only -20..20 shows.
            AssertAt(px, 0, 0, 0, 0, 255);
            AssertAt(px, -18, 20, 0, 0, 255);
            // Inside Outer only, and the next point is inside Inner only. The fill covers both, so
            // either would turn blue if one mask replaced the other and did not narrow it.
            AssertAt(px, -30, 0, 0, 0, 0);
            AssertAt(px, 30, 0, 0, 0, 0);
            AssertAt(px, 0, 35, 0, 0, 0);
            // A graphic after the masks is not held back by their stencil.
            AssertAt(px, 60, 40, 255, 255, 255);
        });
    }

    [GLFact]
    public void Chinese_text_puts_glyph_pixels_inside_its_rectangle_only()
    {
        GLTestHost.Run(() =>
        {
            var canvas = Overlay();
            var text = UITestScene.Add<Text>("Text", canvas.Transform, Vector2.Zero, new Vector2(120, 40));
            text.Font = UITestScene.SharedFont;
            text.FontSize = 24;
            text.Color = Color.White;
            text.Alignment = TextAnchor.MiddleCenter;
            text.Content = "登录游戏";
            var px = Frame();
            int inside = 0, outside = 0, bright = 0;
            for (int y = 0; y < H; y++)
            {
                for (int x = 0; x < W; x++)
                {
                    var p = GLTestHost.Pixel(px, x, y);
                    // Skips the background and the faint edges left by antialiasing, so only
                    // clearly lit pixels are counted.
                    if (p.R < 40)
                        continue;
                    float cx = x - W / 2f, cy = H / 2f - y;
                    // One pixel wider than the half size of 60 x 20, because pixel positions are
                    // whole numbers and an edge may round outwards.
                    if (MathF.Abs(cx) <= 61 && MathF.Abs(cy) <= 21)
                    {
                        inside++;
                        if (p.R > 200 && p.G > 200 && p.B > 200)
                            bright++;
                    }
                    else
                        outside++;
                }
            }
            // Four 24-pixel glyphs cover a good part of their cells, with solid strokes; nothing spills out.
            Assert.True(inside > 150, $"{inside} lit pixels inside");
            Assert.True(bright > 40, $"{bright} fully lit pixels inside");
            Assert.Equal(0, outside);
            // Strokes are spread over the four glyph cells, not piled in one place.
            int cells = 0;
            for (int c = 0; c < 4; c++)
            {
                bool any = false;
                // Four glyphs of 24 pixels are centred, so they span 96 pixels from column 80 - 48
                // = 32, and cell c covers columns 32 + 24c to 55 + 24c. Both loops stop at the
                // first lit pixel, so a later dark one cannot reset the flag.
                for (int y = H / 2 - 14; y <= H / 2 + 14 && !any; y++)
                    for (int x = W / 2 - 48 + c * 24; x < W / 2 - 48 + (c + 1) * 24 && !any; x++)
                        any = GLTestHost.Pixel(px, x, y).R > 100;
                if (any)
                    cells++;
            }
            Assert.Equal(4, cells);
            Assert.Equal(0, GLTestHost.Device.ErrorCount);
        });
    }

    [GLFact]
    public void Text_changed_later_uploads_the_grown_atlas()
    {
        GLTestHost.Run(() =>
        {
            var canvas = Overlay();
            var text = UITestScene.Add<Text>("Text", canvas.Transform, Vector2.Zero, new Vector2(140, 40));
            text.Font = UITestScene.SharedFont;
            text.FontSize = 22;
            text.Color = Color.White;
            text.Alignment = TextAnchor.MiddleCenter;
            text.Content = "一";
            // The picture is discarded; this frame is drawn only so that the atlas is uploaded
            // with its first glyph. Without it the later glyphs would go up with the first upload
            // and the test would prove nothing.
            Frame();
            // Glyphs never asked for before land in the atlas after it was first uploaded.
            text.Content = "龘齉爨鬱";
            var px = Frame();
            int lit = 0;
            for (int y = H / 2 - 20; y < H / 2 + 20; y++)
                for (int x = W / 2 - 70; x < W / 2 + 70; x++)
                    if (GLTestHost.Pixel(px, x, y).R > 100)
                        lit++;
            // If the texture were not uploaded again, the new glyphs would sample an outdated
            // atlas and leave too few lit pixels.
            Assert.True(lit > 200, $"{lit} lit pixels");
        });
    }

    [GLFact]
    public void A_camera_canvas_draws_in_its_camera_over_the_scene()
    {
        GLTestHost.Run(() =>
        {
            Screen.SetSize(W, H);
            GraphicsSettings.PipelineAsset = new SimplePipelineAsset();
            var cam = scene.Camera(position: new Vector3(0, 0, -10), background: Color.Black);
            scene.Renderer("Box", Mesh.CreateQuad(4f), TestScene.Unlit(Color.Blue), Vector3.Zero);
            var obj = new SceneObject("CameraCanvas");
            roots.Add(obj);
            var canvas = obj.AddComponent<Canvas>();
            canvas.RenderMode = RenderMode.ScreenSpaceCamera;
            canvas.WorldCamera = cam;
            // The camera stands at z = -10, so the canvas plane lies at z = -5, between the camera
            // and the quad at 0.
            canvas.PlaneDistance = 5f;
            var image = UITestScene.Add<Image>("Image", canvas.Transform, new Vector2(-50, 0), new Vector2(20, 20));
            image.Color = Color.Red;
            var clip = UITestScene.Rect("Clip", canvas.Transform, new Vector2(50, 0), new Vector2(20, 20));
            clip.SceneObject.AddComponent<RectMask>();
            UITestScene.Add<Image>("Wide", clip.Transform, Vector2.Zero, new Vector2(60, 10)).Color = Color.Green;
            var px = Frame();
            // The canvas spans the camera's view, one unit a pixel: the image sits 50 pixels left of the centre.
            AssertAt(px, -50, 0, 255, 0, 0);
            AssertAt(px, -50, 14, 0, 0, 0);
            AssertAt(px, 0, 0, 0, 0, 255);
            // The clip rectangle holds through the camera's perspective too.
            AssertAt(px, 45, 0, 0, 255, 0);
            AssertAt(px, 55, 2, 0, 255, 0);
            AssertAt(px, 64, 0, 0, 0, 0);
            AssertAt(px, 36, 0, 0, 0, 0);
            // A camera that does not see the canvas's layer draws none of it.
            cam.LayerMask = ~(1 << obj.Layer);
            px = Frame();
            AssertAt(px, -50, 0, 0, 0, 0);
            Assert.Equal(0, GLTestHost.Device.ErrorCount);
        });
    }
    /// <summary>Writes every vertex stream a mesh effect can: normal, tangent and the three upper texture channels.</summary>
    sealed class StreamWriter : BaseMeshEffect
    {
        public override void ModifyMesh(VertexHelper vh)
        {
            var v = new UIVertex();
            for (int i = 0; i < vh.CurrentVertCount; i++)
            {
                // Reads the whole vertex before changing it, so that position, colour and the
                // first texture channel survive the write back.
                vh.PopulateUIVertex(ref v, i);
                // The marker values sit in different components from one stream to the next, so
                // swapped channels or a stream cut to two components would change the final
                // colour.
                v.Normal = new Vector3(0.25f, 0, 0);
                v.Tangent = new Vector4(0, 0, 0, 0.75f);
                v.Uv1 = new Vector4(0, 0, 0, 1);
                v.Uv2 = new Vector4(0, 0, 0.5f, 0);
                v.Uv3 = new Vector4(0, 1, 0, 0);
                vh.SetUIVertex(v, i);
            }
        }
    }

    [GLFact]
    public void Every_vertex_stream_a_mesh_effect_writes_reaches_the_shader()
    {
        GLTestHost.Run(() =>
        {
            var canvas = Overlay();
            // A template for string.Format: {0} completes the shader's name and {1} is the
            // expression passed on as the colour. Braces that belong to the shader code are
            // doubled so that Format leaves them in place.
            const string body = "shader \"Test/UIStreams{0}\"\npass \"P\"\ncull off\nzwrite off\nvertex\nout vec4 c;\nvoid main() {{ c = {1}; gl_Position = vx_MatrixVP * (vx_ObjectToWorld * vec4(vx_Position, 1.0)); }}\nend\nfragment\nin vec4 c;\nout vec4 o;\nvoid main() {{ o = c; }}\nend\nend\n";
            // Two materials are needed because there are more values to check than one colour can
            // carry.
            var uvs = new Material(Shader.Parse(string.Format(body, "Uv", "vec4(vx_Uv1Full.w, vx_Uv2.z, vx_Uv3.y, 1.0)")));
            var frame = new Material(Shader.Parse(string.Format(body, "Frame", "vec4(vx_Normal.x, vx_Tangent.w, vx_Uv1.y, 1.0)")));
            var a = UITestScene.Add<Image>("Uvs", canvas.Transform, new Vector2(-30, 0), new Vector2(30, 30));
            a.Material = uvs;
            a.SceneObject.AddComponent<StreamWriter>();
            var b = UITestScene.Add<Image>("Frame", canvas.Transform, new Vector2(30, 0), new Vector2(30, 30));
            b.Material = frame;
            b.SceneObject.AddComponent<StreamWriter>();
            var px = Frame();
            // The marker values come back as colours: w = 1, z = 0.5 and y = 1 give 255, 128, 255.
            AssertAt(px, -30, 0, 255, 128, 255, 3);
            // 0.25 and 0.75 give 64 and 191; the last channel is 0 because StreamWriter leaves the
            // y of Uv1 at zero. The tolerance is tight, as flat colours have no edges to blur.
            AssertAt(px, 30, 0, 64, 191, 0, 3);
            Assert.Equal(0, GLTestHost.Device.ErrorCount);
            VexaObject.DestroyImmediate(uvs);
            VexaObject.DestroyImmediate(frame);
        });
    }
}

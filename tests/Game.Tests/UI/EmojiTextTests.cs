/*
 * Checks the emoji text component, its button builder, its shadow and the animated emoji image
 * without a GPU, by reading the generated mesh and component state. The constructor rebuilds the
 * shared emoji table and makes a canvas for the test at hand. Emoji creates a configured text, and
 * Mesh or Stream forces a canvas update and copies the vertices out, four per quad or six per
 * quad. EmojiQuads and IsUnderline then sort quads by their texture coordinates. Glyph n starts at
 * vertex 4n, which is where the literal indices in the assertions come from.
 */
using System.Numerics;
using EmojiTextSpace;
using Engine.Tests.UI;
using Game.Tests.Core;
using Vexa;
using Vexa.UI;

namespace Game.Tests.UI;

/// <summary>The emoji text component on the headless engine: its text and rectangle, the mesh it builds, buttons and clicks.</summary>
public sealed class EmojiTextTests : EngineTest
{
    readonly Canvas canvas;

    public EmojiTextTests()
    {
        // The lookup table is static and a build replaces it whole, so it is built again for each
        // test. The added long emoji has five cells starting at x = 0.5, which makes it run past
        // the end of its atlas row.
        EmojiTextUtil.BuildEmojiLookUp(EmojiMarkupTests.Table +
            "6\tstrip\t5\t0.5\t0\t0.25\t0.25\t4\n");
        canvas = UITestScene.Canvas();
    }

    EmojiText Emoji(string name = "Emoji", float width = 200, int fontSize = 20)
    {
        var t = UITestScene.Add<EmojiText>(name, canvas.Transform, Vector2.Zero, new Vector2(10, 10));
        t.Font = UITestScene.SharedFont;
        t.FontSize = fontSize;
        // The row width has to be in place before the content is assigned, because it is read only
        // when the text is parsed.
        t.workingRowWidth = width;
        return t;
    }

    static List<UIVertex> Mesh(Graphic g)
    {
        // A content change only marks the text for rebuilding; the forced update brings the mesh
        // up to date before it is read.
        Canvas.ForceUpdateCanvases();
        var mesh = g.CanvasRenderer.Mesh!;
        var list = new List<UIVertex>();
        for (int i = 0; i < mesh.VertexCount; i++)
            list.Add(mesh.GetVertex(i));
        return list;
    }

    /// <summary>The mesh as records per triangle corner (six per quad), as mesh effects read it.</summary>
    static List<UIVertex> Stream(Graphic g)
    {
        Canvas.ForceUpdateCanvases();
        var mesh = g.CanvasRenderer.Mesh!;
        var list = new List<UIVertex>();
        for (int i = 0; i < mesh.IndexCount; i++)
            list.Add(mesh.GetVertex(mesh.GetIndex(i)));
        return list;
    }

    /// <summary>Quads whose second channel is an emoji rectangle (both components above 0).</summary>
    static List<int> EmojiQuads(List<UIVertex> v)
    {
        var quads = new List<int>();
        for (int q = 0; q * 4 < v.Count; q++)
        {
            // A flashing glyph holds -1 in both components, so the test for values above 0 leaves
            // it out.
            if (v[q * 4].Uv1.X > 0 && v[q * 4].Uv1.Y > 0)
                quads.Add(q);
        }
        return quads;
    }

    /// <summary>
    /// The zero Uv1 rules out emoji and flashing glyphs, and the zero Uv0 corners rule out letters,
    /// which point into the font texture.
    /// </summary>
    static bool IsUnderline(List<UIVertex> v, int q) => v[q * 4].Uv0 == Vector4.Zero && v[q * 4 + 2].Uv0 == Vector4.Zero && v[q * 4].Uv1 == Vector4.Zero;

    [Fact]
    public void Setting_the_text_parses_it_sizes_the_rectangle_and_marks_only_changes()
    {
        var t = Emoji();
        t.Padding = new Vector2(10, 4);
        t.Content = new string('中', 30);
        // Thirty glyphs of 20 need 600, so they wrap at the row width of 200: 200 + 1 + 10 of
        // padding makes 211. Three lines are also why the height must exceed 40.
        Assert.Equal(211, t.RectTransform.SizeDelta.X, 3);
        Assert.True(t.RectTransform.SizeDelta.Y > 20 * 2);
        t.Content = "a";
        // A short text takes the minimum row width.
        Assert.Equal(20 + 1 + 10, t.RectTransform.SizeDelta.X, 3);

        t.Content = "a[smile]b";
        Assert.Equal("a品b", t.EmojiContent);
        Canvas.ForceUpdateCanvases();
        // The value kept is a vertex count; assigning the same text again must leave it as it was.
        int version = t.CanvasRenderer.Mesh!.VertexCount;
        t.Content = "a[smile]b";
        Assert.Equal(version, t.CanvasRenderer.Mesh!.VertexCount);
        // A null text is stored as an empty string, so neither property returns null afterwards.
        t.Content = null!;
        Assert.Equal("", t.Content);
        Assert.Equal("", t.EmojiContent);

        t.IconScale = -2;
        Assert.Equal(0f, t.IconScale);
        // The working width alone changes nothing until the next parse.
        t.Content = "[wave]";
        var size = t.RectTransform.SizeDelta;
        t.workingRowWidth = 30;
        Assert.Equal(size, t.RectTransform.SizeDelta);
    }

    [Fact]
    public void Emoji_take_their_atlas_rectangle_flashes_are_marked_and_underlines_are_drawn_under_their_run()
    {
        var t = Emoji();
        t.Content = "a[smile]<flash>f</flash><line>uv</line>";
        var v = Mesh(t);
        // Glyphs a, emoji, f, u, v and one underline quad.
        Assert.Equal(6 * 4, v.Count);
        Assert.Equal([1], EmojiQuads(v));
        // The emoji's rectangle is drawn in by 1/64 of the cell on each side, about 0.0039, which
        // keeps sampling off the neighbouring cells. Cell x from 0 to 0.25 becomes 0.0039 to
        // 0.2461.
        float m = 0.25f / 64f;
        Assert.Equal(new Vector4(0 + m, 0.75f + m, 0, 0), v[4].Uv1);
        Assert.Equal(new Vector4(0.25f - m, 0.75f + 0.25f - m, 0, 0), v[6].Uv1);
        Assert.Equal(new Vector4(-1, -1, 0, 0), v[8].Uv1);
        Assert.True(IsUnderline(v, 5));
        // The underline spans u and v, under their tallest glyph.
        float left = v[12].Position.X, right = v[17].Position.X;
        Assert.Equal(left, v[20].Position.X, 3);
        Assert.Equal(right, v[21].Position.X, 3);
        float bottom = MathF.Min(v[14].Position.Y, v[18].Position.Y);
        Assert.True(v[20].Position.Y <= MathF.Max(v[12].Position.Y, v[16].Position.Y) + 0.01f);
        Assert.True(v[22].Position.Y < bottom + 0.01f, $"{v[22].Position.Y} below {bottom}");
        Assert.Equal(t.Color, (Color)v[20].Color);

        // An underlined run over two lines: two quads in the run's colour.
        t.Content = "<color=#00ff00><line>" + new string('中', 14) + "</line></color>";
        // Fourteen glyphs of 20 need 280 and wrap at 200 into ten and four, so the run gets one
        // bar per line. The colour comes from the surrounding tag, not from the component.
        v = Mesh(t);
        var underlines = Enumerable.Range(0, v.Count / 4).Where(q => IsUnderline(v, q)).ToList();
        Assert.Equal(2, underlines.Count);
        Assert.All(underlines, q => Assert.Equal(new Color32(0, 255, 0, 255), v[q * 4].Color));
        Assert.True(v[underlines[1] * 4].Position.Y < v[underlines[0] * 4].Position.Y - 10);
    }

    [Fact]
    public void A_long_emoji_at_the_end_of_its_atlas_row_is_drawn_as_one_strip_per_row()
    {
        var t = Emoji();
        t.Content = "[strip]";
        var v = Mesh(t);
        var strips = EmojiQuads(v);
        // Two cells fit from x = 0.5 to 1 and the other three continue from x = 0 in the row at y
        // = 0.25. The second strip is therefore 3/2 as wide as the first and starts where the
        // first one ends.
        Assert.Equal(2, strips.Count);
        float first = v[1].Position.X - v[0].Position.X;
        float second = v[5].Position.X - v[4].Position.X;
        Assert.Equal(1.5f, second / first, 3);
        Assert.Equal(v[1].Position.X, v[4].Position.X, 3);
        Assert.Equal(new Vector4(1, 1, 0, 0), v[0].Uv0);
        float m = 0.25f / 64f;
        Assert.Equal(0.5f + m, v[0].Uv1.X, 5);
        Assert.Equal(1f - m, v[1].Uv1.X, 5);
        Assert.Equal(0f + m, v[4].Uv1.X, 5);
        Assert.Equal(0.75f - m, v[5].Uv1.X, 5);
        Assert.Equal(0.25f + 0.25f - m, v[4].Uv1.Y, 5);
        // Strips take the text's colour.
        Assert.Equal((Color32)t.Color, v[4].Color);

        // A box that cuts the emoji's cells off draws what was generated and reads nothing past it.
        t.Content = "ab[strip]";
        // The size is set after the content because assigning the content resizes the rectangle
        // and would undo it.
        t.RectTransform.SizeDelta = new Vector2(60, 24);
        t.VerticalOverflow = VerticalWrapMode.Truncate;
        v = Mesh(t);
        Assert.NotEmpty(v);
    }

    [Fact]
    public void Button_runs_become_one_rectangle_per_line_and_clicks_reach_their_callback()
    {
        UITestScene.EventSystem();
        var t = Emoji(width: 200);
        t.Content = "x<button><7>" + new string('中', 12) + "</button> <button><2>ok</button>";
        Step();
        Canvas.ForceUpdateCanvases();
        // The letter x and twelve glyphs of 20 exceed the row width of 200, so button 7 breaks
        // over two lines and owns two rectangles.
        var wrapped = t.ButtonBuilder.GetRects(7)!;
        Assert.Equal(2, wrapped.Count);
        Assert.Single(t.ButtonBuilder.GetRects(2)!);

        var hits = new List<(int, Vector2)>();
        t.AddClickListener((x, y) => hits.Add((7, new Vector2(x, y))), 7);
        t.AddClickListener((x, y) => throw new InvalidOperationException("callback broke"), 2);
        var first = wrapped[0];
        var local = new Vector2(first.X + first.Width / 2, first.Y - first.Height / 2);
        // The rectangle is in the text's local space, measured from its pivot. Taking off
        // Rect.Center makes it relative to the middle, which can then be added to the centre on
        // screen.
        var screen = UITestScene.Center(t.RectTransform) + local - t.RectTransform.Rect.Center;
        UITestScene.Click(screen);
        Assert.Equal(7, Assert.Single(hits).Item1);
        Assert.Equal(screen, hits[0].Item2);

        // A right-button click does nothing; a failing callback is logged; off the buttons nothing is hit.
        Input.SetMouseState(screen, false, true, false);
        Step();
        Input.SetMouseState(screen, false, false, false);
        Step();
        Assert.Single(hits);
        var ok = t.ButtonBuilder.GetRects(2)![0];
        using (var log = new LogCapture())
        {
            // One unit right of and below the top-left corner is just inside button 2. Its
            // listener throws, and the click must come back as a logged error without the
            // exception reaching the test.
            UITestScene.Click(UITestScene.Center(t.RectTransform) + new Vector2(ok.X + 1, ok.Y - 1) - t.RectTransform.Rect.Center);
            Assert.Equal("[EmojiText] button 2: callback broke", Assert.Single(log.Errors));
        }
        Assert.False(t.IsClickButton(UITestScene.Center(t.RectTransform) + new Vector2(-500, 0), out _));
    }

    [Fact]
    public void Scaled_button_rectangles_reach_past_their_edges()
    {
        var b = new EmojiTextButtonBuilder();
        int h = EmojiTextUtil.AllocEmojiTextHandle();
        try
        {
            EmojiTextUtil.ParseText("<button><4>a</button>", new EmojiTextSetting { fontSize = 20, emojiScale = 1, bigEmojiScale = 1, longEmojiScale = 1 }, h);
            b.SetEmojiHandleID(h, null);
            b.AddButtonRect(3, new Vector3(100, 50, 0), new Vector3(120, 40, 0));
            // The 20 x 10 rectangle has its centre at (110, 45) and grows around it to 30 x 20,
            // covering x from 95 to 125 and y from 35 to 55. The edges themselves count as hits,
            // 94.9 and 55.1 do not, and at scale 1 the point at 95 misses the range from 100 to
            // 120.
            var scale = new Vector2(1.5f, 2);
            Assert.True(b.IsClickButton(new Vector2(95, 45), scale, out int index));
            Assert.Equal(4, index);
            Assert.True(b.IsClickButton(new Vector2(125, 55), scale, out _));
            Assert.True(b.IsClickButton(new Vector2(110, 35), scale, out _));
            Assert.False(b.IsClickButton(new Vector2(94.9f, 45), scale, out _));
            Assert.False(b.IsClickButton(new Vector2(110, 55.1f), scale, out _));
            Assert.False(b.IsClickButton(new Vector2(95, 45), Vector2.One, out _));
        }
        finally
        {
            // Handles come from a pool shared by all texts, so this one is given back even when an
            // assertion fails.
            EmojiTextUtil.ReleaseEmojiTextHandle(h);
        }
    }

    [Fact]
    public void The_shadow_goes_under_glyphs_but_not_under_emoji()
    {
        var t = Emoji();
        var shadow = t.SceneObject.AddComponent<EmojiTextShadow>();
        shadow.effectDistance = new Vector2(1000, -1000);
        // Each component is limited to 600 either way, and the sign is kept.
        Assert.Equal(new Vector2(600, -600), shadow.effectDistance);
        shadow.effectDistance = new Vector2(2, -2);
        Step();
        t.Content = "[smile]a";
        var v = Stream(t);
        // The letter's shadow, the emoji in place, then the letter itself: three quads of six records.
        Assert.Equal(18, v.Count);
        Assert.True(v[0].Uv1.X > 0, "the emoji keeps its place first");
        Assert.Equal(new Color32(0, 0, 0, 128), v[6].Color);
        Assert.Equal(v[12].Position + new Vector3(2, -2, 0), v[6].Position);
        Assert.Equal((Color32)t.Color, v[12].Color);
    }

    [Fact]
    public void A_text_set_before_it_wakes_gets_its_own_handle()
    {
        var other = Emoji("Other");
        other.Content = "<button><1>mine</button>";
        var sleeping = new SceneObject("Sleeping") { };
        // The object is switched off before the component is added, so the component does not wake
        // and holds no handle yet. Its content must then leave the markup data of other texts
        // alone until activation allocates a handle and parses the text.
        sleeping.SetActive(false);
        sleeping.Transform.SetParent(canvas.Transform, false);
        var late = sleeping.AddComponent<EmojiText>();
        late.Font = UITestScene.SharedFont;
        late.Content = "<line>later</line>";
        Assert.Equal(-1, late.EmojiHandleID);
        Assert.True(EmojiTextUtil.TryGetButtonIndex(other.EmojiHandleID, 0, out int b) && b == 1);
        sleeping.SetActive(true);
        Assert.NotEqual(other.EmojiHandleID, late.EmojiHandleID);
        Assert.Equal("later", late.EmojiContent);
        Assert.True(EmojiTextUtil.TryGetUnderLineIndex(late.EmojiHandleID, 0, out _));
        Assert.True(EmojiTextUtil.TryGetButtonIndex(other.EmojiHandleID, 0, out _));
        int id = late.EmojiHandleID;
        // Destroying the object must return its handle to the pool; the id is saved beforehand so
        // that it can still be looked up.
        VexaObject.DestroyImmediate(sleeping);
        Assert.False(EmojiTextUtil.IsHandleInUse(id));
    }
    [Fact]
    public void An_animated_emoji_steps_through_its_frames_every_eighty_milliseconds()
    {
        using (var log = new LogCapture())
        {
            // Rows out of order, a frame past the count (skipped), a frame outside the first row's frames (refused).
            EmojiSingleImage.BuildEmojiSingleImageLookUp(
                "name\tx\ty\tw\th\tsw\tsh\tcount\n" +
                "wave_3\t0.5\t0\t0.25\t1\t32\t24\t3\n" +
                "wave_1\t0\t0\t0.25\t1\t32\t24\t3\n" +
                "wave_2\t0.25\t0\t0.25\t1\t99\t99\t3\n" +
                "wave_4\t0.75\t0\t0.25\t1\t32\t24\t3\n" +
                "wave_9\t0.75\t0\t0.25\t1\t32\t24\t9\n");
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("frame 9 of wave"));
        }
        var raw = UITestScene.Add<RawImage>("Wave", canvas.Transform, Vector2.Zero, new Vector2(10, 10));
        var image = raw.SceneObject.AddComponent<EmojiSingleImage>();
        image.SetEmojiSingleString("wave");
        // The 99 x 99 given for wave_2 does not change the size, which stays at 32 x 24 for the
        // whole animation.
        Assert.Equal(new Vector2(32, 24), image.GetRectSize());
        Assert.Equal(0f, raw.UVRect.X);
        var shown = new List<float>();
        for (int i = 0; i < 9; i++)
        {
            HeadlessEngine.Step(1, 0.08f);
            shown.Add(raw.UVRect.X);
        }
        // Frames 0, 1, 2, a step without change, and round again.
        Assert.Equal([0f, 0.25f, 0.5f, 0.5f, 0f, 0.25f, 0.5f, 0.5f, 0f], shown);
        // The same name again does not restart it; null stops it and keeps the name.
        image.SetEmojiSingleString("wave");
        // The animation last stood at frame 0, so moving on to 0.25 shows that it carried on; a
        // restart would show 0 after this step.
        HeadlessEngine.Step(1, 0.08f);
        Assert.Equal(0.25f, raw.UVRect.X);
        image.SetEmojiSingleString(null);
        HeadlessEngine.Step(3, 0.08f);
        Assert.Equal(0.25f, raw.UVRect.X);
        // Because the name was kept, this call counts as no change and the animation stays
        // stopped: the picture remains at 0.25 and the frame index at -1.
        image.SetEmojiSingleString("wave");
        HeadlessEngine.Step(3, 0.08f);
        Assert.Equal(0.25f, raw.UVRect.X);
        Assert.Equal(-1, image.FrameIndex);
    }
}

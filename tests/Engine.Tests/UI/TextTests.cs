/*
 * Checks text from tag parsing up to glyph storage: which rich text tags count, where lines break,
 * how large text wants to be, and how glyphs are packed in the font's atlas. Parser and generator
 * tests call RichTextParser and TextGenerator directly with the settings built here, and the
 * alignment test goes through a Text component and an engine step. Widths are mostly measured with
 * the same font before they are used as limits, so the line break tests do not depend on its exact
 * metrics.
 */
using System.Numerics;
using Vexa;
using Vexa.UI;

namespace Engine.Tests.UI;

public sealed class TextTests : IDisposable
{
    public TextTests() => HeadlessEngine.Start();

    public void Dispose() => HeadlessEngine.Stop();

    /// <summary>
    /// Passing width 1000 keeps the short strings on one line. The measuring calls pass 0, so the
    /// preferred width they return is not limited by the wrap width.
    /// </summary>
    static TextGenerationSettings Settings(float width, int size = 20) => new()
    {
        Font = UITestScene.SharedFont,
        FontSize = size,
        Color = Color.White,
        LineSpacing = 1,
        RichText = true,
        ScaleFactor = 1,
        TextAnchor = TextAnchor.UpperLeft,
        HorizontalOverflow = HorizontalWrapMode.Wrap,
        VerticalOverflow = VerticalWrapMode.Overflow,
        GenerationExtents = new Vector2(width, 1000),
        Pivot = new Vector2(0.5f, 0.5f),
    };

    /// <summary>
    /// Cuts the source text at the lines' start indices, the last line running to the end of the
    /// text. A space or newline at a break therefore belongs to the line before it.
    /// </summary>
    static string[] LinesOf(TextGenerator g, string text)
    {
        var result = new string[g.LineCount];
        for (int i = 0; i < g.LineCount; i++)
        {
            int start = g.Lines[i].StartCharIdx;
            int end = i + 1 < g.LineCount ? g.Lines[i + 1].StartCharIdx : text.Length;
            result[i] = text[start..end];
        }
        return result;
    }

    [Theory]
    [InlineData("<b>", RichTextTag.Bold, false, 3)]
    [InlineData("</i>", RichTextTag.Italic, true, 4)]
    [InlineData("<size=30>", RichTextTag.Size, false, 9)]
    [InlineData("<color=#ff000080>", RichTextTag.Color, false, 17)]
    [InlineData("<color=red>", RichTextTag.Color, false, 11)]
    [InlineData("</color>", RichTextTag.Color, true, 8)]
    public void Known_tags_parse(string tag, RichTextTag kind, bool closing, int length)
    {
        // The extra "x" shows that the reported length stops at the closing bracket: "<size=30>"
        // is 9 characters, not 10.
        Assert.True(RichTextParser.TryParseTag(tag + "x", 0, out var k, out bool c, out int len, out _, out _));
        Assert.Equal(kind, k);
        Assert.Equal(closing, c);
        Assert.Equal(length, len);
    }

    /// <summary>
    /// The cases cover a name that is no tag, a value that is no number, a size of zero, too few
    /// colour digits, a missing bracket and an unknown colour name. The parser must return false
    /// for them without throwing, as the text then appears literally.
    /// </summary>
    [Theory]
    [InlineData("<u>")]
    [InlineData("<size=abc>")]
    [InlineData("<size=0>")]
    [InlineData("<color=#12>")]
    [InlineData("<b")]
    [InlineData("<color=nocolour>")]
    public void Malformed_or_unknown_tags_are_text(string tag) =>
        Assert.False(RichTextParser.TryParseTag(tag, 0, out _, out _, out _, out _, out _));

    [Fact]
    public void Tags_draw_nothing_and_style_their_runs()
    {
        var g = new TextGenerator();
        const string text = "a<color=#ff0000>b</color><size=40>c</size></b>";
        g.Populate(text, Settings(1000));
        // "a", "b", "c" and the unmatched closing tag's four characters.
        Assert.Equal(7, g.CharacterCountVisible);
        // Tag characters still count here, so character indices stay aligned with the source
        // string although the tags are not visible.
        Assert.Equal(text.Length, g.CharacterCount);
        // A visible character has four vertices, so index 4 is the first one of "b". It would
        // belong to the tag if tags produced quads.
        Assert.Equal(new Color32(255, 0, 0, 255), g.Verts[4].Color);
        Assert.Equal(new Color32(255, 255, 255, 255), g.Verts[0].Color);
        // The larger run sets the line's height.
        Assert.True(g.Lines[0].Height >= UITestScene.SharedFont.LineHeight(40) - 0.5f, $"{g.Lines[0].Height}");
        Assert.Equal("abc</b>", RichTextParser.StripTags(text));
    }

    /// <summary>
    /// A closing tag pairs with the nearest open tag of its kind, and anything opened in between is
    /// demoted to text. In "&lt;b&gt;&lt;size=10&gt;x&lt;/b&gt;y&lt;/size&gt;" the closing b
    /// removes the open size, so the last tag has no partner left and is shown too.
    /// </summary>
    [Theory]
    // Opening tags never closed, closing tags never opened and tags left open inside a closed pair are text.
    [InlineData("<b>open", "<b>open")]
    [InlineData("</i>", "</i>")]
    [InlineData("<b>a</b>", "a")]
    [InlineData("<b><i>x</b>", "<i>x")]
    [InlineData("<b><size=10>x</b>y</size>", "<size=10>xy</size>")]
    [InlineData("<size=10><size=20>x</size>", "<size=10>x")]
    [InlineData("<color=#ff0000>r<b>b</color>", "r<b>b")]
    [InlineData("<i>a</i></i>", "a</i>")]
    public void Tags_take_effect_only_with_their_partner(string text, string shown)
    {
        Assert.Equal(shown, RichTextParser.StripTags(text));
        var g = new TextGenerator();
        g.Populate(text, Settings(1000));
        // No shown string holds a space, so the visible count must equal its length. This ties the
        // generator to the same pairing rules as StripTags.
        Assert.Equal(shown.Length, g.CharacterCountVisible);
    }

    [Fact]
    public void Lines_break_after_spaces_and_between_cjk_characters_but_never_at_a_no_break_space()
    {
        var g = new TextGenerator();
        // Room for exactly two words, with 1 added against rounding. The space after the second
        // word stays on the first line.
        float w = g.GetPreferredWidth("hello hello", Settings(0));
        string text = "hello hello hello";
        g.Populate(text, Settings(w + 1));
        Assert.Equal(new[] { "hello hello ", "hello" }, LinesOf(g, text));

        string nbsp = "hello hello\u00A0hello";
        g.Populate(nbsp, Settings(w + 1));
        // The last two words are tied together and must move down as one, although the first of
        // them would have fitted on the first line.
        Assert.Equal(new[] { "hello ", "hello\u00A0hello" }, LinesOf(g, nbsp));

        string cjk = "你好世界你好世界";
        float four = g.GetPreferredWidth("你好世界", Settings(0));
        g.Populate(cjk, Settings(four + 1));
        Assert.Equal(new[] { "你好世界", "你好世界" }, LinesOf(g, cjk));

        // A closing mark stays with the character before it.
        string punct = "你好世，界";
        // One unit less than the first four characters need, so the comma does not fit. Breaking
        // just before it would start a line with a closing mark; the character ahead of it
        // therefore moves down as well.
        g.Populate(punct, Settings(g.GetPreferredWidth("你好世，", Settings(0)) - 1));
        Assert.Equal(new[] { "你好", "世，界" }, LinesOf(g, punct));

        g.Populate("a\nb", Settings(1000));
        Assert.Equal(2, g.LineCount);
        Assert.Equal(2, g.CharacterCountVisible);
    }

    [Fact]
    public void Preferred_sizes_and_alignment()
    {
        var canvas = UITestScene.Canvas();
        var t = UITestScene.Add<Text>("t", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        t.Font = UITestScene.SharedFont;
        t.FontSize = 20;
        t.Content = "中文字";
        float w = t.PreferredWidth;
        // Three full-width characters at size 20 take 20 each.
        Assert.Equal(60, w, 0);
        Assert.True(t.PreferredHeight > 20);
        t.Alignment = TextAnchor.MiddleRight;
        HeadlessEngine.Step();
        var ext = t.CachedTextGenerator.RectExtents;
        // The element is 100 wide around its centre, so right-aligned text must end near x = 50.
        // The slack allows for the blank margin beside a glyph's strokes.
        Assert.True(ext.XMax <= 50.5f && ext.XMax > 45, ext.ToString());
        Assert.True(MathF.Abs(ext.Center.Y) < 5, ext.ToString());
        t.ResizeTextForBestFit = true;
        t.ResizeTextMinSize = 8;
        t.ResizeTextMaxSize = 200;
        HeadlessEngine.Step();
        // At 100 units wide, three glyphs fit on one line up to a size of about 33, and two to a
        // line up to 50. The range accepts either choice but rejects a result stuck at the limits
        // 8 or 200.
        Assert.InRange(t.CachedTextGenerator.FontSizeUsedForBestFit, 30, 50);
    }

    [Fact]
    public void The_glyph_atlas_packs_glyphs_apart_and_grows_when_full()
    {
        var font = Font.FromFile(UITestScene.FontPath, 0, 64);
        int rebuilt = 0;
        void OnRebuilt(Font f)
        {
            // The event is static and passes the font concerned, so rebuilds of other fonts must
            // not be counted.
            if (ReferenceEquals(f, font))
                rebuilt++;
        }
        Font.TextureRebuilt += OnRebuilt;
        try
        {
            var boxes = new List<(float, float, float, float)>();
            string chars = "永和九年岁在癸丑暮春之初会于会稽山阴之兰亭";
            foreach (var ch in chars)
                font.GetGlyph(ch, 24, false);
            Assert.True(rebuilt > 0);
            Assert.True(font.Texture.Width >= 128);
            // The glyphs are fetched again once the atlas has stopped growing, because texture
            // coordinates taken earlier refer to a smaller texture. Distinct is needed as repeated
            // characters share one box, which would count as overlapping itself.
            foreach (var ch in chars.Distinct())
            {
                var g = font.GetGlyph(ch, 24, false);
                Assert.True(g.Width > 0 && g.Height > 0);
                boxes.Add((g.U0 * font.Texture.Width, g.V0 * font.Texture.Height, g.U1 * font.Texture.Width, g.V1 * font.Texture.Height));
            }
            for (int i = 0; i < boxes.Count; i++)
            {
                for (int j = i + 1; j < boxes.Count; j++)
                {
                    var a = boxes[i];
                    var b = boxes[j];
                    // Strict comparisons let boxes touch along an edge; they overlap only if their
                    // ranges cross on both axes.
                    bool overlap = a.Item1 < b.Item3 && b.Item1 < a.Item3 && a.Item2 < b.Item4 && b.Item2 < a.Item4;
                    Assert.False(overlap, $"glyphs {i} and {j} overlap");
                }
            }
            // Pixels were written where the glyphs sit.
            var first = font.GetGlyph('永', 24, false);
            int sum = 0;
            var px = font.Texture.Pixels;
            for (int y = (int)(first.V0 * font.Texture.Height); y < (int)(first.V1 * font.Texture.Height); y++)
            {
                for (int x = (int)(first.U0 * font.Texture.Width); x < (int)(first.U1 * font.Texture.Width); x++)
                    sum += px[y * font.Texture.Width + x];
            }
            Assert.True(sum > 1000);
            Assert.Equal(first, font.GetGlyph('永', 24, false));
            Assert.True(font.HasCharacter('永'));
        }
        finally
        {
            // Runs even when an assertion fails: a handler left on the static event would keep
            // this test's font reachable and go on being called in later tests.
            Font.TextureRebuilt -= OnRebuilt;
            VexaObject.DestroyImmediate(font);
        }
    }
}

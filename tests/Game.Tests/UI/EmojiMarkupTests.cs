using EmojiTextSpace;
using Game.Tests.Core;
using Vexa;

namespace Game.Tests.UI;

/// <summary>The emoji markup parser over a table of texts, and the emoji table it looks names up in.</summary>
public sealed class EmojiMarkupTests : IDisposable
{
    // Header, then: id, name, cells, x, y, cell width, cell height, flags.
    internal const string Table =
        "id\tname\tcount\tx\ty\tw\th\tflags\n" +
        "1\tsmile\t1\t0\t0.75\t0.25\t0.25\t1\n" +
        "2\tbig\t1\t0.25\t0.75\t0.25\t0.25\t2\n" +
        "3\twave\t3\t0.5\t0.5\t0.25\t0.25\t4\n" +
        "4\tfive\t2\t0\t0.25\t0.25\t0.25\t5\r\n" +
        "5\tfixed\t1\t0.75\t0.75\t0.25\t0.25\t9\n";

    readonly int handle;

    public EmojiMarkupTests()
    {
        EmojiTextUtil.BuildEmojiLookUp(Table);
        handle = EmojiTextUtil.AllocEmojiTextHandle();
    }

    public void Dispose() => EmojiTextUtil.ReleaseEmojiTextHandle(handle);

    static EmojiTextSetting Setting(float icon = 1, int fontSize = 20) =>
        new() { fontSize = fontSize, emojiScale = icon, bigEmojiScale = 1, longEmojiScale = 1, workingRowWidth = 200 };

    /// <summary>One token per visible glyph: "." plain, "e" emoji, "bN" button N, "uN" underline N, "f" flash, joined by "+".</summary>
    string Glyphs()
    {
        var h = EmojiTextUtil.GetHandle(handle)!;
        var tokens = new List<string>();
        for (int v = 0; v < h.VisibleCount; v++)
        {
            var parts = new List<string>();
            if (EmojiTextUtil.TryGetEmojiInfo(handle, v, out _))
                parts.Add("e");
            if (EmojiTextUtil.TryGetButtonIndex(handle, v, out int b))
                parts.Add("b" + b);
            if (EmojiTextUtil.TryGetUnderLineIndex(handle, v, out int u))
                parts.Add("u" + u);
            if (EmojiTextUtil.IsFlash(handle, v))
                parts.Add("f");
            tokens.Add(parts.Count == 0 ? "." : string.Join("+", parts));
        }
        return string.Join(" ", tokens);
    }

    public static TheoryData<string, string, string> Texts => new()
    {
        // Emoji, escapes and names not in the table.
        { "a[smile]b", "a品b", ". e ." },
        { "[!smile]", "[smile]", ". . . . . . ." },
        { "[nosuch]", "[nosuch]", ". . . . . . . ." },
        { "[!a b]", "[a\u00A0b]", ". . . . ." },
        { "x y", "x\u00A0y", ". . ." },
        // Long emoji: one placeholder per cell and a trailing no-break space for the whole text.
        { "[wave]", "品品品\u00A0", "e e e ." },
        { "[five]", "品品\u00A0", "e e ." },
        // Buttons, underlines and flashes never reach the output.
        { "<button><3>ok</button>", "ok", "b3 b3" },
        { "<line>a</line><line>b</line>", "ab", "u0 u1" },
        { "<flash>hi</flash>!", "hi!", "f f ." },
        { "<button>x</button>", "x", "b-1" },
        // Colours and other rich text: paired tags draw nothing, the rest is text.
        { "<color=#ff0000>red</color>", "<color=#ff0000>red</color>", ". . ." },
        { "<color=red>r[smile]</color>", "<color=red>r品</color>", ". e" },
        { "<b>open", "<b>open", ". . . . . . ." },
        { "</i>", "</i>", ". . . ." },
        { "<b><i>x</b>", "<b><i>x</b>", ". . . ." },
        { "<size=40>[smile]", "<size=40>品", ". . . . . . . . . e" },
        // Nesting: emoji in a button keep the button but are never underlined.
        { "<button><1>a<line>b[smile]c</line></button>d", "ab品cd", "b1 b1+u0 e+b1 b1+u0 ." },
        { "<line><flash>a</flash></line>", "a", "u0+f" },
        // Broken markup.
        { "a[smi", "a[smi", ". . . . ." },
        { "a<b[smile]", "a<b品", ". . . e" },
        { "[a<b>c]", "[a<b>c]", ". . . . . . ." },
        { "<button><z>x</button>", "<z>x", "b-1 b-1 b-1 b-1" },
        { "<line>x", "x", "u0" },
        { "</line>x", "x", "." },
        { "]>", "]>", ". ." },
        { "<>", "<>", ". ." },
        // A surrogate pair is one glyph; line feeds and tabs are none.
        { "a\U0001F600b\n\tc", "a\U0001F600b\n\tc", ". . . ." },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Markup_is_rewritten_and_every_glyph_carries_its_layers(string raw, string output, string glyphs)
    {
        Assert.Equal(output, EmojiTextUtil.ParseText(raw, Setting(), handle));
        Assert.Equal(glyphs, Glyphs());
    }

    [Fact]
    public void Emoji_records_and_glyph_indices_point_at_the_placeholders()
    {
        Assert.Equal("a品b", EmojiTextUtil.ParseText("a[smile]b", Setting(), handle));
        for (int v = 0; v < 3; v++)
        {
            Assert.True(EmojiTextUtil.TryGetNewIndex(handle, v, out int pos));
            Assert.Equal(v, pos);
        }
        Assert.True(EmojiTextUtil.TryGetEmojiInfo(handle, 1, out var info));
        Assert.Equal((0f, 0.75f, 0.25f, 1), (info.x, info.y, info.size_x, info.advanced));
        Assert.False(EmojiTextUtil.TryGetEmojiInfo(handle, 0, out var none));
        Assert.Equal(EmojiInfo.Empty, none);
        Assert.Equal([1], EmojiTextUtil.GetEmojiIndex(handle));

        // A scaled emoji sits inside a size tag whose characters draw no glyph.
        Assert.Equal("x<size=30>品</size>", EmojiTextUtil.ParseText("x[smile]", Setting(icon: 1.5f), handle));
        Assert.Equal(". e", Glyphs());
        Assert.Equal([1], EmojiTextUtil.GetEmojiIndex(handle));
        Assert.True(EmojiTextUtil.TryGetNewIndex(handle, 1, out int at));
        Assert.Equal(10, at);
        // Never-scaled emoji keep the text's size whatever the scales say.
        Assert.Equal("品", EmojiTextUtil.ParseText("[fixed]", Setting(icon: 2f), handle));
        // Flags 5: long and normal; the normal scale wins when it is not 1.
        Assert.Equal("<size=40>品品</size>\u00A0", EmojiTextUtil.ParseText("[five]", Setting(icon: 2f), handle));
    }

    [Fact]
    public void Texts_before_the_table_and_handles_out_of_range_are_given_back_as_they_are()
    {
        Assert.Equal("<line>x</line>", EmojiTextUtil.ParseText("<line>x</line>", Setting(), -1));
        Assert.Equal("<line>x</line>", EmojiTextUtil.ParseText("<line>x</line>", Setting(), EmojiTextUtil.HandleCount));
        Assert.Equal("", EmojiTextUtil.ParseText("", Setting(), handle));
        Assert.Equal(0, EmojiTextUtil.GetHandle(handle)!.VisibleCount);
    }

    [Fact]
    public void Handles_are_reused_lowest_first_and_a_bad_release_is_logged()
    {
        int a = EmojiTextUtil.AllocEmojiTextHandle();
        int b = EmojiTextUtil.AllocEmojiTextHandle();
        int c = EmojiTextUtil.AllocEmojiTextHandle();
        EmojiTextUtil.ReleaseEmojiTextHandle(a);
        EmojiTextUtil.ReleaseEmojiTextHandle(c);
        Assert.Equal(a, EmojiTextUtil.AllocEmojiTextHandle());
        Assert.False(EmojiTextUtil.IsHandleInUse(c));
        using var log = new LogCapture();
        EmojiTextUtil.ReleaseEmojiTextHandle(EmojiTextUtil.HandleCount + 5);
        Assert.Equal($"ReleaseEmojiTextHandle out of list Index:{EmojiTextUtil.HandleCount + 5} ListCount:{EmojiTextUtil.HandleCount}", Assert.Single(log.Errors));
        EmojiTextUtil.ReleaseEmojiTextHandle(a);
        EmojiTextUtil.ReleaseEmojiTextHandle(b);
    }

    [Fact]
    public void The_table_skips_its_header_and_bad_rows_and_a_rebuild_replaces_it()
    {
        using var log = new LogCapture();
        EmojiTextUtil.BuildEmojiLookUp(
            "0\tlooks\t1\t0\t0\t0.25\t0.25\t1\n" +
            "1\tok\t1\t0\t0\t0.25\t0.25\t1\n" +
            "\n" +
            "2\tshort\t1\t0\t0\n" +
            "3\tnan\t1\tx\t0\t0.25\t0.25\t1\n" +
            "4\tok\t1\t0.5\t0\t0.25\t0.25\t1\n" +
            "5\twide\t2\t0\t0\t1.5\t0.25\t4\n" +
            "6\tzero\t2\t0\t0\t0\t0.25\t4\n" +
            "7\toutside\t2\t1.25\t0\t0.25\t0.25\t4\n" +
            "8\thuge\t100000\t0\t0\t0.25\t0.25\t4\n" +
            "9\tlast\t2\t0.75\t0\t0.25\t0.25\t4\textra\tcolumns\n");
        Assert.False(EmojiTextUtil.TryGetEmoji("looks", out _));
        Assert.True(EmojiTextUtil.TryGetEmoji("ok", out var ok));
        Assert.Equal(0f, ok.x);
        Assert.True(EmojiTextUtil.TryGetEmoji("last", out var last));
        Assert.True(last.IsLongEmoji && last.emojiCount == 2);
        foreach (var name in new[] { "short", "nan", "wide", "zero", "outside", "huge" })
            Assert.False(EmojiTextUtil.TryGetEmoji(name, out _), name);
        Assert.Equal(7, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith("[EmojiTextUtil] BuildEmojiLookUp", StringComparison.Ordinal)));
        Assert.Empty(log.Errors);

        // A header alone: built, empty; markup is read and names are text.
        EmojiTextUtil.BuildEmojiLookUp("header only");
        Assert.True(EmojiTextUtil.HasEmojiTable);
        Assert.False(EmojiTextUtil.TryGetEmoji("ok", out _));
        Assert.Equal("[smile]x", EmojiTextUtil.ParseText("[smile]<line>x</line>", Setting(), handle));
    }
}

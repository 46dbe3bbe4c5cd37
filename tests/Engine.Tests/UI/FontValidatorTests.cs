using System.Buffers.Binary;
using CsCheck;
using Vexa;
using Vexa.UI;

namespace Engine.Tests.UI;

/// <summary>
/// Fonts come in bundles from outside. The rasteriser reads wherever a file's offsets point, so a font that
/// passes the check must be safe to draw from, and a damaged one must be refused with its reason, never crash.
/// </summary>
public class FontValidatorTests
{
    static readonly byte[] file = File.ReadAllBytes(UITestScene.FontPath);
    const string Sample = "Ag登录中文,.!";

    /// <summary>Offset and length of a table of face 0.</summary>
    static (int Offset, int Length) Table(string tag)
    {
        int face = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(12));
        int count = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(face + 4));
        for (int i = 0; i < count; i++)
        {
            var entry = file.AsSpan(face + 12 + 16 * i);
            if (System.Text.Encoding.ASCII.GetString(entry[..4]) == tag)
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(entry[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(entry[12..]));
        }
        throw new InvalidOperationException($"no {tag}");
    }

    /// <summary>Draws the sample characters at two sizes, with kerning: every read the rasteriser makes.</summary>
    static void Draw(Font font)
    {
        foreach (char c in Sample)
        {
            font.GetGlyph(c, 17, false);
            font.GetGlyph(c, 40, true);
            font.Kerning(c, 'V', 20);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_installed_font_passes_and_draws(int face)
    {
        Assert.Null(FontValidator.Check(file, face, out int glyphs));
        Assert.True(glyphs > 20_000);
        var font = Font.FromBytes(file, face, "wqy", 256);
        Draw(font);
        Assert.True(font.HasCharacter('登'));
        Assert.True(font.GlyphCount > 0);
    }

    [Fact]
    public void A_font_cut_short_anywhere_is_refused_with_its_reason()
    {
        var cuts = new List<int> { 0, 3, 11, 12, 40, 400 };
        foreach (var tag in new[] { "cmap", "glyf", "head", "hhea", "hmtx", "loca", "maxp", "GPOS" })
        {
            var (offset, length) = Table(tag);
            cuts.AddRange([offset, offset + length / 2, offset + length - 1]);
        }
        foreach (int cut in cuts)
        {
            byte[] part = file[..cut];
            string? reason = FontValidator.Check(part, 0, out _);
            Assert.False(reason == null, $"cut at {cut} passed");
            var e = Assert.Throws<ArgumentException>(() => Font.FromBytes(part, 0, "cut"));
            Assert.Contains(reason, e.Message);
        }
        Assert.Contains("cut short", FontValidator.Check(file[..(Table("glyf").Offset + 1000)], 0, out _));
    }

    public static TheoryData<string, int, byte[]> Lies => new()
    {
        // Where a field sits in its table, and what it is made to say.
        { "head", 18, [0, 0] },             // units per em 0: every scale divides by it
        { "head", 50, [0, 7] },             // unknown glyph location format
        { "maxp", 4, [0xFF, 0xFF] },        // more glyphs than loca and hmtx hold
        { "hhea", 34, [0, 0] },             // no horizontal metrics
        { "cmap", 2, [0x7F, 0xFF] },        // encoding records past the table
    };

    [Theory]
    [MemberData(nameof(Lies))]
    public void A_header_that_lies_about_its_tables_is_refused(string tag, int at, byte[] value)
    {
        byte[] lying = (byte[])file.Clone();
        value.CopyTo(lying, Table(tag).Offset + at);
        Assert.NotNull(FontValidator.Check(lying, 0, out _));
    }

    [Fact]
    public void A_composite_glyph_that_contains_itself_is_refused()
    {
        // A one-component composite naming its own glyph would send the rasteriser round for ever.
        var probe = Font.FromBytes(file, 0, "probe");
        int glyph = probe.GlyphIndex('A');
        VexaObject.DestroyImmediate(probe);
        var (glyf, _) = Table("glyf");
        var (loca, _) = Table("loca");
        int at = glyf + (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(loca + 4 * glyph));
        byte[] looped = (byte[])file.Clone();
        BinaryPrimitives.WriteInt16BigEndian(looped.AsSpan(at), -1);
        BinaryPrimitives.WriteUInt16BigEndian(looped.AsSpan(at + 10), 2); // xy arguments as bytes, no more components
        BinaryPrimitives.WriteUInt16BigEndian(looped.AsSpan(at + 12), (ushort)glyph);
        Assert.Contains("contains itself", FontValidator.Check(looped, 0, out _));
    }

    [Fact]
    public void Random_damage_to_the_tables_the_rasteriser_reads_never_crashes_it()
    {
        var probe = Font.FromBytes(file, 0, "probe");
        var (glyf, _) = Table("glyf");
        var (loca, _) = Table("loca");
        // The glyphs that drawing the sample reads, and every table but the outlines of the others.
        var targets = new List<(int Offset, int Length)>();
        foreach (char c in Sample)
        {
            int g = probe.GlyphIndex(c);
            int a = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(loca + 4 * g));
            int b = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(loca + 4 * g + 4));
            targets.Add((glyf + a, b - a));
        }
        VexaObject.DestroyImmediate(probe);
        foreach (var tag in new[] { "cmap", "head", "hhea", "hmtx", "maxp", "GPOS" })
            targets.Add(Table(tag));
        targets.Add((Table("loca").Offset, 4 * 200));
        targets.Add((0, 400));

        int accepted = 0;
        Gen.Select(Gen.Int[0, targets.Count - 1], Gen.Int[0, int.MaxValue], Gen.Byte[1, 255], Gen.Int[1, 4]).Sample((t, where, xor, count) =>
        {
            byte[] damaged = (byte[])file.Clone();
            var (offset, length) = targets[t];
            for (int i = 0; i < count; i++)
                damaged[offset + (where + i * 7919) % length] ^= xor;
            if (!Font.TryFromBytes(damaged, 0, "damaged", out var font, out string? error))
            {
                Assert.False(string.IsNullOrWhiteSpace(error));
                return;
            }
            accepted++;
            Draw(font);
            VexaObject.DestroyImmediate(font);
        }, iter: 150, threads: 1);
        Assert.True(accepted > 0);
    }
}

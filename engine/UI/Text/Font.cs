using System.Runtime.InteropServices;
using StbTrueTypeSharp;

namespace Vexa.UI;

/// <summary>
/// A TrueType font (a face of a font collection too) with a dynamic glyph atlas: glyphs are rasterised at the sizes
/// texts ask for and packed into <see cref="Texture"/>. When the atlas is full it grows (up to
/// <see cref="MaxAtlasSize"/>) or starts over, and <see cref="TextureRebuilt"/> tells the texts to build again.
/// </summary>
public sealed unsafe class Font : VexaObject
{
    public const int MaxAtlasSize = 4096;
    const int Padding = 1;

    readonly StbTrueType.stbtt_fontinfo info;
    byte* data;
    readonly Dictionary<long, GlyphInfo> glyphs = new();
    readonly List<long> keys = new();
    readonly ShelfPacker packer;
    readonly int ascent, descent, lineGap;
    byte[] scratch = new byte[64 * 64];

    readonly int glyphCount;

    Font(byte[] bytes, int faceIndex, string name, int atlasSize)
    {
        // The rasteriser reads wherever the file's offsets point: a font that fails the check never reaches it.
        if (FontValidator.Check(bytes, faceIndex, out glyphCount) is { } reason)
            throw new ArgumentException($"Font {name} refused: {reason}");
        data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.AsSpan().CopyTo(new Span<byte>(data, bytes.Length));
        int offset = StbTrueType.stbtt_GetFontOffsetForIndex(data, faceIndex);
        info = new StbTrueType.stbtt_fontinfo();
        if (offset < 0 || StbTrueType.stbtt_InitFont(info, data, offset) == 0)
        {
            NativeMemory.Free(data);
            data = null;
            throw new ArgumentException($"Not a font, or no face {faceIndex}: {name}", nameof(bytes));
        }
        int a, d, g;
        StbTrueType.stbtt_GetFontVMetrics(info, &a, &d, &g);
        ascent = a;
        descent = d;
        lineGap = g;
        Name = name;
        Texture = new FontTexture(atlasSize, atlasSize);
        packer = new ShelfPacker(atlasSize, atlasSize);
    }

    /// <summary>Raised after a font's atlas was rebuilt: every glyph moved, so texts using the font must build again.</summary>
    public static event Action<Font>? TextureRebuilt;

    /// <summary>The font texts use when they name none.</summary>
    public static Font? Default { get; set; }

    public FontTexture Texture { get; }

    /// <summary>Bumped at every rebuild of the atlas.</summary>
    public int AtlasGeneration { get; private set; }

    public int GlyphCount => glyphs.Count;

    public static Font FromFile(string path, int faceIndex = 0, int atlasSize = 512)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return FromBytes(File.ReadAllBytes(path), faceIndex, Path.GetFileNameWithoutExtension(path), atlasSize);
    }

    /// <summary>The font, or false with the reason it was refused.</summary>
    public static bool TryFromBytes(byte[] bytes, int faceIndex, string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Font? font,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? error)
    {
        try
        {
            font = FromBytes(bytes, faceIndex, name);
            error = null;
            return true;
        }
        catch (ArgumentException e)
        {
            font = null;
            error = e.Message;
            return false;
        }
    }

    /// <exception cref="ArgumentException">Not a font, no such face, or a font the check refuses (the message says why).</exception>
    public static Font FromBytes(byte[] bytes, int faceIndex = 0, string name = "font", int atlasSize = 512)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentOutOfRangeException.ThrowIfNegative(faceIndex);
        if (atlasSize < 64 || atlasSize > MaxAtlasSize)
            throw new ArgumentOutOfRangeException(nameof(atlasSize), atlasSize, "Atlas size must be 64 to 4096.");
        return new Font(bytes, faceIndex, name, atlasSize);
    }

    float Scale(int pixelSize) => StbTrueType.stbtt_ScaleForMappingEmToPixels(info, pixelSize);

    /// <summary>Distance from the baseline up to the top of the tallest glyphs, in pixels at a size.</summary>
    public float Ascent(int pixelSize) => ascent * Scale(pixelSize);

    /// <summary>Distance from the baseline down to the bottom of the lowest glyphs (positive), in pixels at a size.</summary>
    public float Descent(int pixelSize) => -descent * Scale(pixelSize);

    public float LineHeight(int pixelSize) => (ascent - descent + lineGap) * Scale(pixelSize);

    public bool HasCharacter(int codepoint)
    {
        CheckAlive();
        return GlyphIndex(codepoint) != 0;
    }

    /// <summary>The glyph of a character; a character map naming a glyph the font lacks gives the missing-glyph box.</summary>
    internal int GlyphIndex(int codepoint)
    {
        int glyph = StbTrueType.stbtt_FindGlyphIndex(info, codepoint);
        return (uint)glyph < (uint)glyphCount ? glyph : 0;
    }

    static long Key(int codepoint, int size, bool bold) => (uint)codepoint | ((long)size << 24) | (bold ? 1L << 40 : 0);

    /// <summary>The glyph of a character at a pixel size, rasterised into the atlas when it is not there yet.</summary>
    public GlyphInfo GetGlyph(int codepoint, int pixelSize, bool bold)
    {
        CheckAlive();
        pixelSize = Math.Clamp(pixelSize, 1, 512);
        long key = Key(codepoint, pixelSize, bold);
        if (glyphs.TryGetValue(key, out var g))
            return g;
        if (!TryRasterise(codepoint, pixelSize, bold, out g))
        {
            Rebuild(key);
            if (!glyphs.TryGetValue(key, out g))
                g = default;
        }
        else
        {
            glyphs[key] = g;
            keys.Add(key);
        }
        return g;
    }

    bool TryRasterise(int codepoint, int size, bool bold, out GlyphInfo g)
    {
        g = default;
        int glyph = GlyphIndex(codepoint);
        float scale = Scale(size);
        int adv, lsb;
        StbTrueType.stbtt_GetGlyphHMetrics(info, glyph, &adv, &lsb);
        g.Advance = adv * scale + (bold ? 1 : 0);
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphBitmapBox(info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0 || StbTrueType.stbtt_IsGlyphEmpty(info, glyph) != 0)
            return true;
        int bw = w + (bold ? 1 : 0);
        if (!packer.TryPack(bw + Padding, h + Padding, out int px, out int py))
            return false;
        if (scratch.Length < w * h)
            scratch = new byte[w * h];
        fixed (byte* s = scratch)
            StbTrueType.stbtt_MakeGlyphBitmap(info, s, w, h, w, scale, scale, glyph);
        var dst = Texture.PixelArray;
        int tw = Texture.Width;
        for (int y = 0; y < h; y++)
        {
            int row = (py + y) * tw + px;
            for (int x = 0; x < w; x++)
            {
                byte v = scratch[y * w + x];
                if (bold)
                {
                    // A one-pixel horizontal dilation thickens the strokes.
                    if (dst[row + x] < v)
                        dst[row + x] = v;
                    dst[row + x + 1] = v;
                }
                else
                {
                    dst[row + x] = v;
                }
            }
        }
        Texture.Touch();
        g.OffsetX = x0;
        g.OffsetY = -y1;
        g.Width = bw;
        g.Height = h;
        g.U0 = (float)px / tw;
        g.U1 = (float)(px + bw) / tw;
        g.V0 = (float)py / Texture.Height;
        g.V1 = (float)(py + h) / Texture.Height;
        return true;
    }

    /// <summary>The atlas is full: grow it and pack every glyph again, or, at the largest size, keep only the new one.</summary>
    void Rebuild(long wanted)
    {
        int size = Texture.Width;
        if (size < MaxAtlasSize)
        {
            size *= 2;
        }
        else
        {
            keys.Clear();
        }
        keys.Remove(wanted);
        keys.Add(wanted);
        glyphs.Clear();
        Texture.Resize(size, size);
        packer.Reset(size, size);
        for (int i = 0; i < keys.Count; i++)
        {
            long k = keys[i];
            int cp = (int)(k & 0xFFFFFF);
            int px = (int)((k >> 24) & 0xFFFF);
            bool bold = (k & (1L << 40)) != 0;
            if (TryRasterise(cp, px, bold, out var g))
                glyphs[k] = g;
        }
        AtlasGeneration++;
        Log.Info($"[Font] {Name} atlas rebuilt at {size}x{size} with {glyphs.Count} glyphs");
        var handler = TextureRebuilt;
        if (handler != null)
        {
            try
            {
                handler(this);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>Kerning between two characters at a size, in pixels.</summary>
    public float Kerning(int first, int second, int pixelSize)
    {
        CheckAlive();
        return StbTrueType.stbtt_GetGlyphKernAdvance(info, GlyphIndex(first), GlyphIndex(second)) * Scale(pixelSize);
    }

    void CheckAlive()
    {
        if (data == null)
            throw new ObjectDisposedException(Name);
    }

    protected override void OnAssetDestroyed()
    {
        if (data != null)
        {
            NativeMemory.Free(data);
            data = null;
        }
        glyphs.Clear();
        keys.Clear();
    }
}

/*
 * Produces RGBA image assets from two sources: encoded image bytes, and JSON descriptions whose
 * pixels are computed here. A decoded image passes through FlipRows because the decoder puts the
 * top row first, while generated pixels are written with y = 0 as the bottom row and need no flip.
 * Sampling flags start from sRGB on both routes and go through ReadFlags, so a side file and a
 * texture description understand the same switches. No state is kept between calls, and bad input
 * is reported as a BuildException that names the file.
 */
using System.Numerics;
using System.Text.Json;
using StbImageSharp;
using Vexa.Assets;

namespace Vexa.Tools.Importers;

/// <summary>PNG (and JPEG) decoding and the builder's generated textures.</summary>
static class Images
{
    /// <summary>Decodes to RGBA with the bottom row first, as textures are uploaded.</summary>
    public static ImageAsset Decode(byte[] bytes, string file, ImageOptions options)
    {
        ImageResult img;
        try
        {
            // Four channels are requested whatever the source holds, because FlipRows counts four
            // bytes a pixel.
            img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            throw new BuildException($"{file}: not a readable image: {e.Message}");
        }
        return new ImageAsset(img.Width, img.Height, FlipRows(img.Data, img.Width, img.Height), options);
    }

    /// <summary>
    /// Copies whole rows into a new array and leaves the input as it was. With height 3, row 0
    /// lands in row 2, row 1 stays and row 2 lands in row 0.
    /// </summary>
    public static byte[] FlipRows(byte[] topDown, int width, int height)
    {
        var result = new byte[topDown.Length];
        int stride = width * 4;
        for (int y = 0; y < height; y++)
            Buffer.BlockCopy(topDown, y * stride, result, (height - 1 - y) * stride, stride);
        return result;
    }

    /// <summary>Sampling options from an optional side file "NAME.png.json".</summary>
    public static ImageOptions OptionsFor(string imagePath)
    {
        // Without a side file the image is plain sRGB with no other flag set.
        var flags = ImageFlags.Srgb;
        string side = imagePath + ".json";
        if (File.Exists(side))
        {
            using var doc = AuthoredJson.Parse(File.ReadAllBytes(side), side);
            flags = ReadFlags(doc.RootElement, flags);
        }
        return new ImageOptions(flags);
    }

    static ImageFlags ReadFlags(JsonElement e, ImageFlags flags)
    {
        // Just a literal true switches a flag. A missing name, false, or a value such as 1 or
        // "true" leaves the incoming flags alone.
        static bool On(JsonElement e, string n) => e.TryGetProperty(n, out var v) && v.ValueKind == JsonValueKind.True;
        if (On(e, "linear")) flags &= ~ImageFlags.Srgb;
        if (On(e, "mipmaps")) flags |= ImageFlags.MipMaps;
        if (On(e, "point")) flags |= ImageFlags.Point;
        if (On(e, "repeat")) flags |= ImageFlags.Repeat;
        return flags;
    }

    /// <summary>
    /// A generated texture, "NAME.texture.json":
    /// {"kind": "solid"|"gradient"|"checker"|"rounded"|"noise", "width", "height", "color", "from", "to",
    ///  "vertical", "cell", "radius", "border", "borderColor", "seed"}.
    /// </summary>
    public static ImageAsset Generate(JsonElement e, string file)
    {
        int w = e.TryGetProperty("width", out var wv) ? wv.GetInt32() : 64;
        int h = e.TryGetProperty("height", out var hv) ? hv.GetInt32() : 64;
        // Checked before the buffer is sized: at the limit, 4096 * 4096 * 4 is 67108864 bytes,
        // which still fits an int.
        if (w <= 0 || h <= 0 || w > 4096 || h > 4096)
            throw new BuildException($"{file}: texture size {w}x{h} out of range");
        string kind = AuthoredJson.Str(e, "kind") ?? "solid";
        Vector4 Col(string name, Vector4 fallback) => e.TryGetProperty(name, out var c) ? AuthoredJson.Color(c, file) : fallback;
        var color = Col("color", Vector4.One);
        var from = Col("from", Vector4.One);
        var to = Col("to", new Vector4(0, 0, 0, 1));
        bool vertical = e.TryGetProperty("vertical", out var vt) && vt.GetBoolean();
        // At least 1, since the checker pattern divides by it.
        int cell = e.TryGetProperty("cell", out var cv) ? Math.Max(1, cv.GetInt32()) : 8;
        float radius = e.TryGetProperty("radius", out var rv) ? rv.GetSingle() : 8;
        float border = e.TryGetProperty("border", out var bv) ? bv.GetSingle() : 0;
        var borderColor = Col("borderColor", new Vector4(0, 0, 0, 1));
        uint seed = e.TryGetProperty("seed", out var sv) ? sv.GetUInt32() : 1;

        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Dividing by size - 1 makes the last column or row reach "to" exactly, and a side
                // of 1 takes 0 to avoid 0 / 0. With y = 0 at the bottom, a vertical gradient runs
                // upwards. An unknown kind throws at the first pixel.
                Vector4 c = kind switch
                {
                    "solid" => color,
                    "gradient" => Vector4.Lerp(from, to, vertical ? (h == 1 ? 0 : y / (float)(h - 1)) : (w == 1 ? 0 : x / (float)(w - 1))),
                    "checker" => ((x / cell + y / cell) & 1) == 0 ? from : to,
                    "rounded" => Rounded(x, y, w, h, radius, border, color, borderColor),
                    "noise" => Vector4.Lerp(from, to, Hash(seed, x, y)),
                    _ => throw new BuildException($"{file}: unknown texture kind \"{kind}\""),
                };
                int i = (y * w + x) * 4;
                px[i] = ToByte(c.X);
                px[i + 1] = ToByte(c.Y);
                px[i + 2] = ToByte(c.Z);
                px[i + 3] = ToByte(c.W);
            }
        }
        return new ImageAsset(w, h, px, new ImageOptions(ReadFlags(e, ImageFlags.Srgb)));
    }

    // A rounded rectangle with a soft one-pixel edge, for nine-sliced panels and buttons.
    static Vector4 Rounded(int x, int y, int w, int h, float r, float border, Vector4 fill, Vector4 edge)
    {
        float px = x + 0.5f, py = y + 0.5f;
        // Distance past the straight part of the side, 0 inside it. For w = 64 and r = 8, x = 0
        // gives 31.5 - 24 = 7.5.
        float qx = MathF.Max(MathF.Abs(px - w / 2f) - (w / 2f - r), 0);
        float qy = MathF.Max(MathF.Abs(py - h / 2f) - (h / 2f - r), 0);
        // Signed distance to the outline, negative inside. In that 64-pixel square the middle of
        // the left side gives -0.5 and full coverage, while the corner pixel gives about 2.6 and
        // none.
        float dist = MathF.Sqrt(qx * qx + qy * qy) - r;
        float coverage = Math.Clamp(0.5f - dist, 0, 1);
        // With border 2, pixels at -0.5 and -1.5 take the edge colour and the one at -2.5 takes
        // the fill.
        var c = border > 0 && dist > -border ? edge : fill;
        return c with { W = c.W * coverage };
    }

    /// <summary>
    /// Repeatable noise from 0 to 1 inclusive: the same seed and pixel give the same value, so
    /// rebuilding yields the same texture.
    /// </summary>
    static float Hash(uint seed, int x, int y)
    {
        uint v = seed * 0x9E3779B9u ^ (uint)x * 0x85EBCA6Bu ^ (uint)y * 0xC2B2AE35u;
        v ^= v >> 16;
        v *= 0x7FEB352Du;
        v ^= v >> 15;
        return (v & 0xFFFF) / 65535f;
    }

    /// <summary>
    /// Clamped after rounding, so colours outside 0 to 1 saturate instead of wrapping round in the
    /// byte.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

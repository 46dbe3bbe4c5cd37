using System.Numerics;
using System.Text.Json;
using Vexa.Assets;
using Vexa.Compression;

namespace Vexa.Tools.Importers;

/// <summary>
/// "NAME.grid.json": a map's logic grid as rows of cell codes, the first row y = 0 (a digit is its code, 'a' 10, 'b' 11).
/// Becomes the text asset NAME, the grid text the game loads (Base64 of 5 LZMA property bytes and a raw stream, through
/// liblzma), and the image NAME_picture, the map picture: "pixels" per cell side (default 8) in a colour per code
/// ("colors": {"0": "#rrggbbaa", ...}; blocked cells dark, others green by default).
/// </summary>
public static class Grids
{
    public const int MaxSide = 4096;

    public static (byte[] Text, ImageAsset Picture) Build(JsonElement e, string file)
    {
        if (!e.TryGetProperty("rows", out var rowsJson) || rowsJson.ValueKind != JsonValueKind.Array || rowsJson.GetArrayLength() == 0)
            throw new BuildException($"{file}: \"rows\" must be a non-empty array of strings");
        var rows = new List<string>();
        foreach (var r in rowsJson.EnumerateArray())
            rows.Add(r.GetString() ?? throw new BuildException($"{file}: a row is not a string"));
        int w = rows[0].Length, h = rows.Count;
        if (w == 0 || w > MaxSide || h > MaxSide)
            throw new BuildException($"{file}: a grid of {w} x {h} cells is out of range (1 to {MaxSide} a side)");
        var codes = new byte[w * h];
        for (int y = 0; y < h; y++)
        {
            if (rows[y].Length != w)
                throw new BuildException($"{file}: row {y} has {rows[y].Length} cells, the first has {w}");
            for (int x = 0; x < w; x++)
                codes[x + y * w] = Code(rows[y][x], file, x, y);
        }
        int pixels = e.TryGetProperty("pixels", out var pv) ? pv.GetInt32() : 8;
        if (pixels < 1 || pixels > 64 || (long)w * pixels > MaxSide || (long)h * pixels > MaxSide)
            throw new BuildException($"{file}: {pixels} pixels a cell makes the picture too large");
        var colors = new Dictionary<byte, Vector4>();
        if (e.TryGetProperty("colors", out var cj))
            foreach (var p in cj.EnumerateObject())
                colors[byte.Parse(p.Name, System.Globalization.CultureInfo.InvariantCulture)] = AuthoredJson.Color(p.Value, file);
        var text = System.Text.Encoding.ASCII.GetBytes(Convert.ToBase64String(LzmaRawEncoder.Encode(codes)));
        return (text, Picture(codes, w, h, pixels, colors));
    }

    static byte Code(char c, string file, int x, int y) => c switch
    {
        >= '0' and <= '9' => (byte)(c - '0'),
        'a' => 10,
        'b' => 11,
        _ => throw new BuildException($"{file}: cell ({x}, {y}) has the code '{c}' (0 to 9, a, b)"),
    };

    static readonly Vector4 Blocked = new(0.22f, 0.22f, 0.25f, 1);
    static readonly Vector4 Ground = new(0.42f, 0.62f, 0.36f, 1);

    // Bottom row first, as images are kept: the picture's rows follow the grid's y.
    static ImageAsset Picture(byte[] codes, int w, int h, int pixels, Dictionary<byte, Vector4> colors)
    {
        int pw = w * pixels, ph = h * pixels;
        var px = new byte[pw * ph * 4];
        for (int y = 0; y < ph; y++)
        {
            for (int x = 0; x < pw; x++)
            {
                byte code = codes[x / pixels + y / pixels * w];
                var c = colors.TryGetValue(code, out var given) ? given : code is 0 or 3 or 8 or 9 or 11 ? Blocked : Ground;
                int i = (y * pw + x) * 4;
                px[i] = (byte)Math.Round(Math.Clamp(c.X, 0, 1) * 255);
                px[i + 1] = (byte)Math.Round(Math.Clamp(c.Y, 0, 1) * 255);
                px[i + 2] = (byte)Math.Round(Math.Clamp(c.Z, 0, 1) * 255);
                px[i + 3] = (byte)Math.Round(Math.Clamp(c.W, 0, 1) * 255);
            }
        }
        return new ImageAsset(pw, ph, px, new ImageOptions(ImageFlags.Srgb));
    }
}

/*
 * Packs PNG sprites into one square RGBA image and lists where each one landed. Build gathers the
 * paths, decodes the files, orders them tallest first and asks TryPack for positions at doubling
 * sizes until one fits. Only then does it copy pixels and record rectangles. The position at index
 * i belongs to the sprite at index i of the ordered list, so that list must not change between
 * packing and copying.
 */
using System.Numerics;
using System.Text.Json;
using Vexa.Assets;

namespace Vexa.Tools.Importers;

/// <summary>
/// Packs PNG sprites into one image, "NAME.atlas.json":
/// {"folder": "_icons" | "sprites": ["a.png", ...], "padding": 2, "maxSize": 2048,
///  "pivot": [0.5, 0.5], "pixelsPerUnit": 100, "borders": {"panel": [l, b, r, t]}}.
/// Produces the image "NAME" and the atlas "NAME".
/// </summary>
static class Atlases
{
    public static (ImageAsset Image, SpriteAtlasAsset Atlas) Build(JsonElement e, string file, string name)
    {
        string dir = Path.GetDirectoryName(file)!;
        var paths = new List<string>();
        if (AuthoredJson.Str(e, "folder") is { } folder)
        {
            string full = Path.GetFullPath(Path.Combine(dir, folder));
            if (!Directory.Exists(full))
                throw new BuildException($"{file}: sprite folder {folder} not found");
            paths.AddRange(Directory.GetFiles(full, "*.png"));
        }
        if (e.TryGetProperty("sprites", out var list))
            foreach (var s in list.EnumerateArray())
                paths.Add(Path.GetFullPath(Path.Combine(dir, s.GetString() ?? "")));
        // Directory.GetFiles promises no order, so sorting here keeps the result the same from one
        // machine to another.
        paths.Sort(StringComparer.Ordinal);
        if (paths.Count == 0)
            throw new BuildException($"{file}: an atlas needs sprites");

        int padding = e.TryGetProperty("padding", out var pv) ? pv.GetInt32() : 2;
        int maxSize = e.TryGetProperty("maxSize", out var mv) ? mv.GetInt32() : 2048;
        var pivot = e.TryGetProperty("pivot", out var piv) ? new Vector2(AuthoredJson.Floats(piv, 2, file)[0], AuthoredJson.Floats(piv, 2, file)[1]) : new Vector2(0.5f);
        float ppu = e.TryGetProperty("pixelsPerUnit", out var pp) ? pp.GetSingle() : 100;
        // Without "borders" the element stays at its default, whose ValueKind is Undefined; the
        // Object test further down relies on that.
        e.TryGetProperty("borders", out var borders);

        var sprites = new List<(string Name, ImageAsset Image)>();
        foreach (var p in paths)
        {
            if (!File.Exists(p))
                throw new BuildException($"{file}: sprite {p} not found");
            sprites.Add((Path.GetFileNameWithoutExtension(p), Images.Decode(File.ReadAllBytes(p), p, default)));
        }
        // Tallest first wastes little height within a shelf, and the name settles ties so that
        // packing is repeatable.
        var order = sprites.OrderByDescending(s => s.Image.Height).ThenBy(s => s.Name, StringComparer.Ordinal).ToList();

        // Only doublings of 64 are tried: a maxSize of 1000 stops at 512, and one below 64 goes
        // straight to the exception.
        for (int size = 64; size <= maxSize; size *= 2)
        {
            var placed = TryPack(order, size, padding);
            if (placed == null)
                continue;
            var pixels = new byte[size * size * 4];
            var data = new List<SpriteData>();
            for (int i = 0; i < order.Count; i++)
            {
                var (sx, sy) = placed[i];
                var img = order[i].Image;
                var src = img.Pixels.Span;
                // Rows are copied one by one because the atlas is wider than the sprite. With size
                // 64 and a sprite at (2, 2), row 0 starts at byte (2 * 64 + 2) * 4 = 520.
                for (int row = 0; row < img.Height; row++)
                    src.Slice(row * img.Width * 4, img.Width * 4).CopyTo(pixels.AsSpan(((sy + row) * size + sx) * 4));
                var border = Vector4.Zero;
                if (borders.ValueKind == JsonValueKind.Object && borders.TryGetProperty(order[i].Name, out var bv))
                    border = AuthoredJson.Vec4(bv, file);
                data.Add(new SpriteData(order[i].Name, new Vector4(sx, sy, img.Width, img.Height), pivot, border, ppu));
            }
            data.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
            var image = new ImageAsset(size, size, pixels, new ImageOptions(ImageFlags.Srgb));
            return (image, new SpriteAtlasAsset { Texture = new AssetRef("", name, ImageAsset.Tag), Sprites = data.ToArray() });
        }
        throw new BuildException($"{file}: sprites do not fit in {maxSize}x{maxSize}");
    }

    // Shelf packing: rows of sprites sorted tallest first.
    static (int X, int Y)[]? TryPack(List<(string Name, ImageAsset Image)> sprites, int size, int padding)
    {
        var result = new (int, int)[sprites.Count];
        int x = padding, y = padding, shelf = 0;
        for (int i = 0; i < sprites.Count; i++)
        {
            var img = sprites[i].Image;
            // With size 64, padding 2 and 30x30 sprites, the first two get x = 2 and x = 34; the
            // third would need 34 + 30 + 2 = 66, so it opens a shelf at y = 34.
            if (x + img.Width + padding > size)
            {
                x = padding;
                y += shelf + padding;
                shelf = 0;
            }
            // Still too wide on a fresh shelf, or past the bottom edge: null makes Build try the
            // next size.
            if (x + img.Width + padding > size || y + img.Height + padding > size)
                return null;
            result[i] = (x, y);
            x += img.Width + padding;
            shelf = Math.Max(shelf, img.Height);
        }
        return result;
    }
}

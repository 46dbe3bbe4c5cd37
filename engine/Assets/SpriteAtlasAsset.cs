/*
 * Maps sprite names to regions of one referenced texture and stores that table as a versioned
 * payload. Encode and Decode must keep the same field order, since the payload carries no field
 * names.
 */
using Vexa.Assets;

namespace Vexa;

/// <summary>Sprites cut from one image, which is referenced by name.</summary>
public sealed class SpriteAtlasAsset : Asset
{
    public const string Tag = "atlas";

    public override string TypeTag => Tag;

    public AssetRef Texture { get; init; }

    public SpriteData[] Sprites { get; init; } = [];

    /// <summary>
    /// Scans in array order with a case-sensitive comparison, so the first of two sprites with the
    /// same name wins.
    /// </summary>
    public bool TryGetSprite(string name, out SpriteData sprite)
    {
        foreach (var s in Sprites)
        {
            if (s.Name == name)
            {
                sprite = s;
                return true;
            }
        }
        sprite = default;
        return false;
    }

    public byte[] Encode()
    {
        var w = new PayloadWriter();
        w.Byte(1);
        Texture.Write(w);
        w.I32(Sprites.Length);
        foreach (var s in Sprites)
        {
            w.Str(s.Name);
            w.Vec4(s.Rect);
            w.Vec2(s.Pivot);
            w.Vec4(s.Border);
            w.F32(s.PixelsPerUnit);
        }
        return w.ToArray();
    }

    public static SpriteAtlasAsset Decode(ReadOnlySpan<byte> payload)
    {
        var r = new PayloadReader(payload);
        if (r.Byte() != 1)
            throw new BundleFormatException("unknown atlas version");
        var tex = AssetRef.Read(ref r);
        int n = r.Count(48);
        var sprites = new SpriteData[n];
        // C# evaluates arguments from left to right, so these reads follow the order in which
        // Encode writes each sprite.
        for (int i = 0; i < n; i++)
            sprites[i] = new SpriteData(r.Str(), r.Vec4(), r.Vec2(), r.Vec4(), r.F32());
        // Leftover bytes mean the reads did not match the layout, so the payload is rejected.
        if (!r.AtEnd)
            throw new BundleFormatException("atlas has trailing bytes");
        return new SpriteAtlasAsset { Texture = tex, Sprites = sprites };
    }
}

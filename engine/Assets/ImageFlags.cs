namespace Vexa.Assets;

[Flags]
public enum ImageFlags : byte
{
    None = 0,
    /// <summary>Colour data in sRGB (off for masks, normal maps and data).</summary>
    Srgb = 1,
    MipMaps = 2,
    /// <summary>Nearest-pixel sampling instead of bilinear.</summary>
    Point = 4,
    /// <summary>Repeat outside 0..1 instead of clamping.</summary>
    Repeat = 8,
}

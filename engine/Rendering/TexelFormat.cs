namespace Vexa.Rendering;

/// <summary>Pixel layouts of CPU-side texture data.</summary>
public enum TexelFormat
{
    Alpha8 = 1,

    /// <summary>16 bits a pixel, four per channel: one little-endian short with red in the top bits, alpha in the lowest.</summary>
    RGBA4444 = 2,
    RGB24 = 3,
    RGBA32 = 4,
    RFloat = 18,
    RGBAHalf = 17,
}

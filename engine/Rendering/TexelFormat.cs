namespace Vexa.Rendering;

/// <summary>Pixel layouts of CPU-side texture data.</summary>
public enum TexelFormat
{
    Alpha8 = 1,
    RGB24 = 3,
    RGBA32 = 4,
    RFloat = 18,
    RGBAHalf = 17,
}

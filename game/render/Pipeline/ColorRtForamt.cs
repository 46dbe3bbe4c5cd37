namespace Glimr;

/// <summary>Colour formats of the pipeline'\''s targets (the engine'\''s render-texture format numbers).</summary>
public enum ColorRtForamt
{
    DefaultHDR = 9,
    RGB111110Float = 22,
    ARGBHalf = 2,
    Default = 7,
    RGB565 = 4,
    RHalf = 15,
    RFloat = 14,
}

namespace Vexa.Rendering;

/// <summary>Render-target colour formats; the numbers are stable and stored in assets.</summary>
public enum TargetFormat
{
    ARGB32 = 0,
    Depth = 1,
    ARGBHalf = 2,
    RGB565 = 4,
    Default = 7,
    DefaultHDR = 9,
    RFloat = 14,
    RHalf = 15,
    RGB111110Float = 22,

    /// <summary>Depth only, sampled with hardware depth comparison (shadow maps).</summary>
    Shadowmap = 23,
}

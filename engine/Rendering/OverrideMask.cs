namespace Vexa.Rendering;

/// <summary>Which parts of a <see cref="StateOverride"/> override the pass's own state.</summary>
[Flags]
public enum OverrideMask
{
    None = 0,
    Blend = 1,
    Raster = 2,
    Depth = 4,
    All = 7,
}

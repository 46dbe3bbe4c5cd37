namespace Vexa.Rendering;

/// <summary>Which parts of a <see cref="RenderStateBlock"/> override the pass's own state.</summary>
[Flags]
public enum RenderStateMask
{
    Nothing = 0,
    Blend = 1,
    Raster = 2,
    Depth = 4,
    Everything = 7,
}

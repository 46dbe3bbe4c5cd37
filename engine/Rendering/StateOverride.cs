/*
 * Replaces chosen groups of a pass's render state for a draw. Mask selects the depth, blend and
 * raster groups, and Apply copies in just the selected ones, so a field set without its mask bit
 * has no effect.
 */
namespace Vexa.Rendering;

/// <summary>State overrides for one draw-renderers call.</summary>
public struct StateOverride
{
    public OverrideMask Mask;
    public bool DepthWrite;
    public CompareOp DepthTest;
    public bool Blend;
    public BlendFactor SrcColor;
    public BlendFactor DstColor;
    public CullMode Cull;

    /// <summary>
    /// Blend stays false here, so a mask with the blend bit switches blending off unless the caller
    /// sets Blend.
    /// </summary>
    public StateOverride(OverrideMask mask)
    {
        Mask = mask;
        DepthWrite = true;
        DepthTest = CompareOp.LessEqual;
        SrcColor = BlendFactor.One;
        DstColor = BlendFactor.Zero;
        Cull = CullMode.Back;
    }

    /// <summary>The pass state with this block's overrides applied.</summary>
    public readonly RenderState Apply(RenderState s)
    {
        if ((Mask & OverrideMask.Depth) != 0)
        {
            s.DepthWrite = DepthWrite;
            s.DepthTest = DepthTest;
        }
        if ((Mask & OverrideMask.Blend) != 0)
        {
            s.Blend = Blend;
            s.SrcColor = s.SrcAlpha = SrcColor;
            s.DstColor = s.DstAlpha = DstColor;
        }
        if ((Mask & OverrideMask.Raster) != 0)
            s.Cull = Cull;
        return s;
    }
}

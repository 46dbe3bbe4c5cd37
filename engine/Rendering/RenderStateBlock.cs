/*
 * Carries state overrides for a draw and copies them onto a pass's RenderState, one group at a
 * time, where the matching Mask bit is set; everything else, stencil and colour mask included,
 * passes through as the pass declared it.
 */
namespace Vexa.Rendering;

/// <summary>State overrides for one draw-renderers call.</summary>
public struct RenderStateBlock
{
    public RenderStateMask Mask;
    public bool DepthWrite;
    public CompareFunction DepthTest;
    public bool Blend;
    public BlendFactor SrcColor;
    public BlendFactor DstColor;
    public CullMode Cull;

    public RenderStateBlock(RenderStateMask mask)
    {
        Mask = mask;
        DepthWrite = true;
        DepthTest = CompareFunction.LessEqual;
        SrcColor = BlendFactor.One;
        DstColor = BlendFactor.Zero;
        Cull = CullMode.Back;
    }

    /// <summary>The pass state with this block's overrides applied.</summary>
    public readonly RenderState Apply(RenderState s)
    {
        if ((Mask & RenderStateMask.Depth) != 0)
        {
            s.DepthWrite = DepthWrite;
            s.DepthTest = DepthTest;
        }
        if ((Mask & RenderStateMask.Blend) != 0)
        {
            s.Blend = Blend;
            // The block has one factor pair, so it drives colour and alpha alike and replaces
            // separate alpha factors the pass declared.
            s.SrcColor = s.SrcAlpha = SrcColor;
            s.DstColor = s.DstAlpha = DstColor;
        }
        if ((Mask & RenderStateMask.Raster) != 0)
            s.Cull = Cull;
        return s;
    }
}

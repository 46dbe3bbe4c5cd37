namespace Vexa.Rendering;

/// <summary>Fixed-function state of one shader pass, applied by the device only where it differs from what is bound.</summary>
public struct RenderState : IEquatable<RenderState>
{
    public CullMode Cull;
    public bool DepthWrite;
    public CompareOp DepthTest;
    public bool Blend;
    public BlendFactor SrcColor;
    public BlendFactor DstColor;
    public BlendFactor SrcAlpha;
    public BlendFactor DstAlpha;
    public ColorMask ColorMask;

    /// <summary>Stencil test on; off draws ignore and keep the stencil buffer.</summary>
    public bool StencilTest;
    public CompareOp StencilCompare;
    public int StencilRef;
    public int StencilReadMask;
    public int StencilWriteMask;

    /// <summary>Applied where both the stencil and the depth test pass; failing pixels keep their value.</summary>
    public StencilAction StencilPass;

    /// <summary>Polygon offset: slope-scaled part and constant part (units of the depth format); 0, 0 is off.</summary>
    public float DepthBiasSlope;
    public float DepthBiasUnits;

    public static RenderState Default => new()
    {
        Cull = CullMode.Back,
        DepthWrite = true,
        DepthTest = CompareOp.LessEqual,
        Blend = false,
        SrcColor = BlendFactor.One,
        DstColor = BlendFactor.Zero,
        SrcAlpha = BlendFactor.One,
        DstAlpha = BlendFactor.Zero,
        ColorMask = ColorMask.All,
        StencilCompare = CompareOp.Always,
        StencilReadMask = 255,
        StencilWriteMask = 255,
    };

    public readonly bool Equals(RenderState o) =>
        Cull == o.Cull && DepthWrite == o.DepthWrite && DepthTest == o.DepthTest && Blend == o.Blend &&
        DepthBiasSlope == o.DepthBiasSlope && DepthBiasUnits == o.DepthBiasUnits &&
        SrcColor == o.SrcColor && DstColor == o.DstColor && SrcAlpha == o.SrcAlpha && DstAlpha == o.DstAlpha && ColorMask == o.ColorMask && StencilTest == o.StencilTest &&
        (!StencilTest || (StencilCompare == o.StencilCompare && StencilRef == o.StencilRef && StencilReadMask == o.StencilReadMask &&
        StencilWriteMask == o.StencilWriteMask && StencilPass == o.StencilPass));

    public override readonly bool Equals(object? obj) => obj is RenderState s && Equals(s);

    public override readonly int GetHashCode() => HashCode.Combine(Cull, DepthWrite, DepthTest, Blend, SrcColor, DstColor, ColorMask, StencilTest ? StencilRef + 1 : 0);
}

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
    };

    public readonly bool Equals(RenderState o) =>
        Cull == o.Cull && DepthWrite == o.DepthWrite && DepthTest == o.DepthTest && Blend == o.Blend &&
        SrcColor == o.SrcColor && DstColor == o.DstColor && SrcAlpha == o.SrcAlpha && DstAlpha == o.DstAlpha && ColorMask == o.ColorMask;

    public override readonly bool Equals(object? obj) => obj is RenderState s && Equals(s);

    public override readonly int GetHashCode() => HashCode.Combine(Cull, DepthWrite, DepthTest, Blend, SrcColor, DstColor, ColorMask);
}

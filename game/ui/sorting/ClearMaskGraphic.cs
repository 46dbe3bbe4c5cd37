using Vexa.UI;

/// <summary>
/// The invisible last child of a stencil mask that UI effects follow: where it draws it sets the stencil back to zero,
/// after the effects below the mask have drawn through it.
/// </summary>
public sealed class ClearMaskGraphic : Graphic
{
    static readonly StencilState clear = new()
    {
        Enabled = true,
        Compare = StencilCompare.Always,
        Reference = 1,
        ReadMask = 255,
        WriteMask = 255,
        PassOp = StencilOp.Zero,
    };

    public ClearMaskGraphic() => RaycastTarget = false;

    protected override bool TryGetStencilWrite(out StencilState state)
    {
        state = clear;
        return true;
    }
}

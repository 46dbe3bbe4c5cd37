namespace Vexa.Rendering;

/// <summary>What a draw does to the stencil value of a pixel that passes the stencil and depth tests.</summary>
public enum StencilAction
{
    Keep = 0,
    Zero = 1,
    Replace = 2,
    IncrementSaturate = 3,
    DecrementSaturate = 4,
    Invert = 5,
    IncrementWrap = 6,
    DecrementWrap = 7,
}

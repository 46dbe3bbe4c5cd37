namespace Vexa.UI;

public enum StencilOp
{
    Keep = 0,
    Replace = 1,
    /// <summary>Writes zero: clears a mask's stencil.</summary>
    Zero = 2,
}

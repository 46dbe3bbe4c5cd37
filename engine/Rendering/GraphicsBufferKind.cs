namespace Vexa.Rendering;

public enum GraphicsBufferKind
{
    /// <summary>Bound to a uniform block (std140 layout).</summary>
    Constant = 0,

    /// <summary>Bound to a storage block of compute kernels (std430 layout).</summary>
    Structured = 1,
}

namespace Vexa.Rendering;

/// <summary>Sort keys of a draw, applied in this order of significance.</summary>
[Flags]
public enum SortFlags
{
    None = 0,
    Layer = 1,
    Queue = 2,
    FarToNear = 4,
    NearToFar = 8,
    StateChanges = 16,
    Canvas = 32,
    /// <summary>Layer, queue, near to far, state changes, canvas order.</summary>
    Opaque = 59,
    /// <summary>Layer, queue, far to near, state changes.</summary>
    Transparent = 23,
}

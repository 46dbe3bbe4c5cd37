namespace Vexa.Rendering;

/// <summary>Sort keys of a draw, applied in this order of significance.</summary>
[Flags]
public enum SortFlags
{
    None = 0,
    SortingLayer = 1,
    RenderQueue = 2,
    BackToFront = 4,
    QuantizedFrontToBack = 8,
    OptimizeStateChanges = 16,
    CanvasOrder = 32,
    /// <summary>Sorting layer, queue, front to back, state changes, canvas order.</summary>
    CommonOpaque = 59,
    /// <summary>Sorting layer, queue, back to front, state changes.</summary>
    CommonTransparent = 23,
}

namespace Vexa.Rendering;

/// <summary>
/// What a draw sorted by sorting layer and order lets in between its renderers: the UI's canvases, which sort by the
/// same orders, so that effects and models inside a panel draw between the panel's graphics.
/// </summary>
public interface ISortingInterleave
{
    /// <summary>Draws whatever sorts before a renderer of this sorting layer and order (ties draw first).</summary>
    void DrawBefore(int sortingLayer, int sortingOrder);

    /// <summary>Draws whatever is left once the last renderer is drawn.</summary>
    void DrawRest();
}

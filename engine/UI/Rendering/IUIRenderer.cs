namespace Vexa.UI;

/// <summary>
/// The device side of the UI: draws the batches of one canvas, in order, with the canvas's placement
/// (<see cref="Canvas.CanvasToWorld"/>, screen pixels for overlay canvases) and camera.
/// </summary>
public interface IUIRenderer
{
    void DrawCanvas(Canvas canvas, IReadOnlyList<UIBatch> batches);
}

namespace Vexa.UI;

/// <summary>What a <see cref="CellScroller"/> asks its data source: how many cells, how long each is, and which view shows one.</summary>
public interface ICellScrollerDelegate
{
    int GetNumberOfCells(CellScroller scroller);

    /// <summary>The cell's extent along the scroll axis.</summary>
    float GetCellViewSize(CellScroller scroller, int dataIndex);

    /// <summary>The view showing a cell: usually <see cref="CellScroller.GetCellView"/> of a template, filled in.</summary>
    CellView GetCellView(CellScroller scroller, int dataIndex, int cellIndex);
}

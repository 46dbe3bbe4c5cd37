using Vexa.Script;
using Vexa.UI;

/// <summary>
/// A data source for the virtualised scroller that answers by calling three script functions; scripts make it and
/// hand it to the scroller themselves. All three must be set before the scroller first asks.
/// </summary>
[LuaBind]
public sealed class ListViewDelegate : ICellScrollerDelegate
{
    [LuaBind]
    public delegate int NumberOfCellsDelegate();

    [LuaBind]
    public delegate int CellViewSizeDelegate(int dataIndex);

    [LuaBind]
    public delegate CellView CellViewDelegate(CellScroller scroller, int dataIndex, int cellIndex);

    public NumberOfCellsDelegate? numberOfCellsDel;
    public CellViewSizeDelegate? cellViewSizeDel;
    public CellViewDelegate? cellViewDel;

    public int GetNumberOfCells(CellScroller scroller) =>
        (numberOfCellsDel ?? throw new InvalidOperationException("[ListViewDelegate] numberOfCellsDel is not set"))();

    public float GetCellViewSize(CellScroller scroller, int dataIndex) =>
        (cellViewSizeDel ?? throw new InvalidOperationException("[ListViewDelegate] cellViewSizeDel is not set"))(dataIndex);

    public CellView GetCellView(CellScroller scroller, int dataIndex, int cellIndex) =>
        (cellViewDel ?? throw new InvalidOperationException("[ListViewDelegate] cellViewDel is not set"))(scroller, dataIndex, cellIndex);
}

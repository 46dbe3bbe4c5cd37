using Vexa;
using Vexa.Script;
using Vexa.UI;

/// <summary>
/// Makes itself the data source of the virtualised scroller on its object: cell views come from one template cell,
/// sizes fall back to the template's, and failing script callbacks are logged rather than reaching the scroller.
/// Script surface: the three data-source operations, CreateCell, NumberOfCellsDel, CellSizeDel, CellRefreshDel.
/// </summary>
[LuaBind(Exclude = ["New", "CellPrefab"])]
public sealed class ListViewSimpleDelegate : Behaviour, ICellScrollerDelegate
{
    [LuaBind]
    public delegate int NumberOfCellsDelegate();

    [LuaBind]
    public delegate int CellSizeDelegate(int dataIndex);

    [LuaBind]
    public delegate void CellRefreshDelegate(ListViewCell cell, int dataIndex, int cellIndex);

    [AuthoredField]
    ListViewCell? cellPrefab;
    CellScroller? scroller;
    RectTransform? cellPrefabRect;

    public ListViewCell? CellPrefab
    {
        get => cellPrefab;
        set
        {
            cellPrefab = value;
            cellPrefabRect = value != null ? RectTransform.Of(value.SceneObject) : null;
        }
    }

    public NumberOfCellsDelegate? NumberOfCellsDel { get; set; }

    public CellSizeDelegate? CellSizeDel { get; set; }

    public CellRefreshDelegate? CellRefreshDel { get; set; }

    protected override void OnCreated()
    {
        scroller = SceneObject.GetComponent<CellScroller>();
        if (scroller != null)
            scroller.Delegate = this;
        if (cellPrefab != null)
            cellPrefabRect = RectTransform.Of(cellPrefab.SceneObject);
    }

    public int GetNumberOfCells(CellScroller scroller)
    {
        try
        {
            return NumberOfCellsDel?.Invoke() ?? 0;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"[ListViewSimpleDelegate] {Name}: the cell count failed: {e.Message}");
            return 0;
        }
    }

    public float GetCellViewSize(CellScroller scroller, int dataIndex)
    {
        if (CellSizeDel != null)
        {
            try
            {
                return CellSizeDel(dataIndex);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error($"[ListViewSimpleDelegate] {Name}: the size of cell {dataIndex} failed: {e.Message}");
            }
        }
        if (cellPrefabRect == null)
            return 10;
        var r = cellPrefabRect.Rect;
        return scroller.ScrollDirection == CellScroller.ScrollDirectionEnum.Horizontal ? r.Width : r.Height;
    }

    public CellView GetCellView(CellScroller scroller, int dataIndex, int cellIndex)
    {
        var template = cellPrefab ?? throw new InvalidOperationException($"[ListViewSimpleDelegate] {Name} has no cell template");
        var cell = (ListViewCell)scroller.GetCellView(template);
        // A later refresh of this view by the scroller repeats the script's refresh for this request.
        cell.refreshCell = () => Refresh(cell, dataIndex, cellIndex);
        Refresh(cell, dataIndex, cellIndex);
        return cell;
    }

    void Refresh(ListViewCell cell, int dataIndex, int cellIndex)
    {
        try
        {
            (CellRefreshDel ?? throw new InvalidOperationException("no CellRefreshDel"))(cell, dataIndex, cellIndex);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"[ListViewSimpleDelegate] {Name}: cell {dataIndex}: {e.Message}");
        }
    }

    /// <summary>A new copy of the template cell.</summary>
    public ListViewCell CreateCell()
    {
        var template = cellPrefab ?? throw new InvalidOperationException($"[ListViewSimpleDelegate] {Name} has no cell template");
        return SceneObject.Instantiate(template.SceneObject).GetComponent<ListViewCell>()!;
    }
}

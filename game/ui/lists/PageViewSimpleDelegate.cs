using Corvane;
using Vexa;
using Vexa.Script;
using Vexa.UI;

/// <summary>
/// How scripts fill a list view on the same object (a page view, a linear or a grid view): it installs the list's
/// count, get-cell and recycle callbacks, keeps up to <see cref="MaxFreeGameObjCount"/> free cells copied from
/// <see cref="cellPrefab"/> for reuse, and asks the scripts for the count and each cell's content. For a page view, a
/// fast swipe becomes a one-page jump. Script surface: NumberOfCellsDel, CellRefreshDel.
/// </summary>
[LuaBind(Exclude = ["New"])]
public sealed class PageViewSimpleDelegate : Behaviour, IEndDragHandler
{
    [LuaBind]
    public delegate int NumberOfCellsDelegate();

    [LuaBind]
    public delegate void CellRefreshDelegate(int index, SceneObject cell);

    /// <summary>Free cells kept per adapter; a cell handed back beyond that is destroyed.</summary>
    [LuaHide]
    public static int MaxFreeGameObjCount = 100;

    [LuaHide]
    public SceneObject? cellPrefab;
    [LuaHide]
    public bool highSensitivity;
    ScrollRect? scrollRect;
    ListView? listView;
    readonly List<SceneObject> freeGameObjList = new();

    public NumberOfCellsDelegate? NumberOfCellsDel { get; set; }

    public CellRefreshDelegate? CellRefreshDel { get; set; }

    [LuaHide]
    public ListView? ListView => listView;

    [LuaHide]
    public int FreeCount => freeGameObjList.Count;

    ScrollRect? Scroll => scrollRect != null && scrollRect.IsAlive ? scrollRect : scrollRect = SceneObject.GetComponent<ScrollRect>();

    protected override void OnCreated()
    {
        listView = SceneObject.GetComponent<ListView>();
        if (listView == null)
        {
            Log.Error($"[PageViewSimpleDelegate] {Name} has no list view");
            return;
        }
        listView.CellCountDel = CountCells;
        listView.GetCellDel = GetCell;
        listView.RecycleCellDel = Recycle;
    }

    int CountCells() => NumberOfCellsDel != null ? NumberOfCellsDel() : throw new InvalidOperationException("no NumberOfCellsDel");

    SceneObject GetCell(int index)
    {
        var go = Spawn();
        try
        {
            CellRefreshDel?.Invoke(index, go);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"[PageViewSimpleDelegate] {Name}: cell {index}: {e.Message}");
        }
        return go;
    }

    void Recycle(int index, SceneObject cell) => Free(cell);

    /// <summary>A free cell or a new copy of the template, active (not parented; the list parents it).</summary>
    [LuaHide]
    public SceneObject Spawn()
    {
        if (freeGameObjList.Count == 0)
        {
            if (cellPrefab == null || !cellPrefab.IsAlive)
                throw new InvalidOperationException($"[PageViewSimpleDelegate] {Name} has no cell template");
            // Templates in layouts are kept inactive so that they do not show themselves; a cell is made to be shown.
            var copy = SceneObject.Instantiate(cellPrefab);
            copy.SetActive(true);
            return copy;
        }
        var go = freeGameObjList[^1];
        freeGameObjList.RemoveAt(freeGameObjList.Count - 1);
        go.SetActive(true);
        return go;
    }

    [LuaHide]
    public void Free(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (freeGameObjList.Count < MaxFreeGameObjCount)
        {
            freeGameObjList.Add(go);
            go.SetActive(false);
            return;
        }
        Destroy(go);
        Log.Error($"MaxFreeGameObjCount = {MaxFreeGameObjCount}, need expanded !");
    }

    [LuaHide]
    public void OnEndDrag(PointerEventData eventData)
    {
        if (!highSensitivity || listView is not PageView page || page.IsJumping)
            return;
        var scroll = Scroll;
        if (scroll == null)
            return;
        // The swipe along the page view's own axis decides.
        float v = page.IsVertical ? scroll.Velocity.Y : scroll.Velocity.X;
        if (v > 5)
            page.JumpToIndex(page.ActiveCellsMiddleIndex - 1, 0, 1);
        else if (v < -5)
            page.JumpToIndex(page.ActiveCellsMiddleIndex + 1, 0, 1);
    }
}

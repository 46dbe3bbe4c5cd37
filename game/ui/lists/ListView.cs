using System.Numerics;
using Vexa;
using Vexa.Script;
using Vexa.UI;

namespace Corvane;

/// <summary>
/// Base of the virtualised lists: on the object of a scroll view, it keeps only the cells whose indices fall in the
/// visible range under the scroll view's content, asking its owner for a cell per index and handing back cells that
/// leave the range, through four callbacks. Layouts decide content size, range, placement, decoration and snapping.
/// Requests (<see cref="Reload"/>, <see cref="JumpToIndex"/>) only set flags; the next per-frame or late-frame step
/// carries them out. Script surface: Reload, JumpToIndex, GetCellSizeDel, ActiveCells.
/// </summary>
[LuaBind]
public abstract class ListView : Behaviour, IFrameHandler, ILateFrameHandler, IBeginDragHandler, IEndDragHandler
{
    /// <summary>One shown cell: the object the owner gave and the index it shows.</summary>
    public struct CellData
    {
        public SceneObject Cell;
        public int Index;

        public CellData(SceneObject cell, int index)
        {
            Cell = cell;
            Index = index;
        }
    }

    [LuaBind]
    public delegate SceneObject GetCellDelegate(int index);

    [LuaBind]
    public delegate int CellCountDelegate();

    [LuaBind]
    public delegate Vector2 GetCellSizeDelegate(int index);

    [LuaBind]
    public delegate void RecycleCellDelegate(int index, SceneObject cell);

    sealed class ByIndex : IComparer<CellData>
    {
        public int Compare(CellData a, CellData b) => a.Index.CompareTo(b.Index);
    }

    static readonly ByIndex byIndex = new();

    ScrollRect? scrollRect;
    bool refreshSize;
    bool refreshData;
    Action? refreshCallback;
    bool refreshActive;
    int activeCellsStartIndex;
    int activeCellsEndIndex;
    readonly List<CellData> activeCells = new();
    bool draging;
    int jumpIndex = -1;
    float jumpOffset;
    float jumpSpeed = -1;
    readonly Action<Vector2> onValueChanged;

    protected ListView() => onValueChanged = OnScrollRectValueChanged;

    [LuaHide]
    public GetCellDelegate? GetCellDel { get; set; }

    [LuaHide]
    public CellCountDelegate? CellCountDel { get; set; }

    public GetCellSizeDelegate? GetCellSizeDel { get; set; }

    [LuaHide]
    public RecycleCellDelegate? RecycleCellDel { get; set; }

    [LuaHide]
    public int CellCount { get; set; }

    [LuaHide]
    public ScrollRect? ScrollRect => scrollRect != null && scrollRect.IsAlive ? scrollRect : scrollRect = SceneObject.GetComponent<ScrollRect>();

    [LuaHide]
    public RectTransform? ScrollContent => ScrollRect?.Content;

    [LuaHide]
    public RectTransform? ScrollView => ScrollRect is { } s ? s.Viewport ?? RectTransform.Of(s.SceneObject) : null;

    [LuaHide]
    public int ActiveCellsStartIndex => activeCellsStartIndex;

    [LuaHide]
    public int ActiveCellsEndIndex => activeCellsEndIndex;

    [LuaHide]
    public bool IsJumping => jumpIndex >= 0;

    [LuaHide]
    public bool IsDragging => draging;

    /// <summary>Shown cells, as fetched (not sorted).</summary>
    [LuaHide]
    public IReadOnlyList<CellData> ActiveCellList => activeCells;

    /// <summary>The shown cells' objects in ascending index order (sorts the list in place).</summary>
    public SceneObject[] ActiveCells
    {
        get
        {
            activeCells.Sort(byIndex);
            var result = new SceneObject[activeCells.Count];
            for (int i = 0; i < result.Length; i++)
                result[i] = activeCells[i].Cell;
            return result;
        }
    }

    /// <summary>Whether the cells follow each other vertically (jumps move along this axis).</summary>
    [LuaHide]
    public abstract bool IsVertical { get; }

    /// <summary>
    /// Whether vertical cells run down from the content's top edge; lists that stack upwards from the bottom edge
    /// answer false, and their jumps and pages count from the bottom.
    /// </summary>
    [LuaHide]
    public virtual bool CellsFromTop => true;

    /// <summary>Every shown cell is handed back and fetched again at the next step; the callback runs right after.</summary>
    public void Reload(Action? callback = null)
    {
        refreshCallback = callback;
        refreshSize = true;
        refreshData = true;
    }

    /// <summary>Moves the view to a cell at the next step (a later call replaces a pending jump); speed 0 or less: at once.</summary>
    public void JumpToIndex(int index, float offset = 0, float speed = -1)
    {
        jumpIndex = index;
        jumpOffset = offset;
        jumpSpeed = speed;
    }

    protected abstract Vector2 CalculateContentSize(int cellCount);

    protected abstract void CalculateCurrentActiveCellRange(Vector2 scrollPosition, out int startIndex, out int endIndex);

    protected abstract void LayoutCell(SceneObject cell, int index);

    /// <summary>The cell's position in content units, as jumps use it.</summary>
    [LuaHide]
    public abstract Vector2 GetCellPositionAtIndex(int index);

    protected virtual void UpdateCell(SceneObject cell, int index)
    {
    }

    protected virtual void UpdateSnapping()
    {
    }

    [LuaHide]
    public virtual void OnBeginDrag(PointerEventData eventData) => draging = true;

    [LuaHide]
    public virtual void OnEndDrag(PointerEventData eventData) => draging = false;

    protected override void OnEnabled() => ScrollRect?.OnValueChanged.AddListener(onValueChanged);

    protected override void OnDisabled() => ScrollRect?.OnValueChanged.RemoveListener(onValueChanged);

    void OnScrollRectValueChanged(Vector2 value) => refreshActive = true;

    [LuaHide]
    public void OnFrame()
    {
        if (!DoRefreshSize())
            return;
        if (jumpIndex >= 0)
        {
            if (CellCount > 0)
                UpdateJumping();
        }
        else if (!draging)
        {
            UpdateSnapping();
        }
        DoRefresh();
    }

    [LuaHide]
    public void OnLateFrame()
    {
        if (!DoRefreshSize())
            return;
        if (jumpIndex >= 0 && jumpSpeed <= 0)
            UpdateJumping();
        DoRefresh();
    }

    /// <summary>False when the size step must wait (a callback is missing: logged, tried again next step).</summary>
    bool DoRefreshSize()
    {
        if (!refreshSize)
            return true;
        var content = ScrollContent;
        if (CellCountDel == null || content == null)
        {
            Log.Error($"[ListView] {Name}: {(content == null ? "the scroll view has no content" : "no cell count callback")}; the list waits");
            return false;
        }
        try
        {
            CellCount = Math.Max(0, CellCountDel());
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"[ListView] {Name}: the cell count failed: {e.Message}; the list waits");
            return false;
        }
        var size = CalculateContentSize(CellCount);
        var view = ScrollView;
        if (view != null)
        {
            var vr = view.Rect;
            size.X = MathF.Max(size.X, vr.Width);
            size.Y = MathF.Max(size.Y, vr.Height);
        }
        var half = new Vector2(0.5f, 0.5f);
        if (content.AnchorMin != half || content.AnchorMax != half || content.Pivot != half)
            content.SetPlacement(half, half, content.AnchoredPosition, size, half);
        else
            content.SizeDelta = size;
        refreshSize = false;
        return true;
    }

    void DoRefresh()
    {
        if (refreshData)
        {
            if (GetCellDel == null)
            {
                Log.Error($"[ListView] {Name}: no get-cell callback; the list waits");
                return;
            }
            RefreshData();
            refreshData = false;
            refreshActive = false;
            var callback = refreshCallback;
            refreshCallback = null;
            callback?.Invoke();
        }
        else if (refreshActive)
        {
            RefreshActive();
            refreshActive = false;
        }
    }

    Vector2 NormalizedPosition => ScrollRect?.NormalizedPosition ?? Vector2.Zero;

    void Range(out int start, out int end)
    {
        CalculateCurrentActiveCellRange(NormalizedPosition, out start, out end);
        start = Math.Clamp(start, 0, CellCount);
        end = Math.Clamp(end, 0, CellCount);
    }

    void RefreshData()
    {
        Range(out int start, out int end);
        var recycle = RecycleCellDel;
        for (int i = 0; i < activeCells.Count; i++)
            recycle?.Invoke(activeCells[i].Index, activeCells[i].Cell);
        activeCells.Clear();
        for (int index = start; index < end; index++)
            Fetch(index);
        activeCellsStartIndex = start;
        activeCellsEndIndex = end;
        for (int i = 0; i < activeCells.Count; i++)
            UpdateCell(activeCells[i].Cell, activeCells[i].Index);
    }

    void RefreshActive()
    {
        Range(out int start, out int end);
        if (start != activeCellsStartIndex || end != activeCellsEndIndex)
            ResetVisibleCells(start, end);
        for (int i = 0; i < activeCells.Count; i++)
            UpdateCell(activeCells[i].Cell, activeCells[i].Index);
    }

    void Fetch(int index)
    {
        var cell = GetCellDel!(index);
        cell.Transform.SetParent(ScrollContent!.Transform, false);
        LayoutCell(cell, index);
        activeCells.Add(new CellData(cell, index));
    }

    void ResetVisibleCells(int startIndex, int endIndex)
    {
        var recycle = RecycleCellDel;
        for (int i = activeCells.Count - 1; i >= 0; i--)
        {
            var c = activeCells[i];
            if (c.Index >= startIndex && c.Index < endIndex)
                continue;
            activeCells.RemoveAt(i);
            var t = c.Cell.Transform;
            t.LocalPosition = Vector3.Zero;
            t.LocalRotation = Quaternion.Identity;
            t.LocalScale = Vector3.One;
            recycle?.Invoke(c.Index, c.Cell);
        }
        for (int index = startIndex; index < endIndex; index++)
        {
            bool shown = false;
            for (int i = 0; i < activeCells.Count && !shown; i++)
                shown = activeCells[i].Index == index;
            if (!shown)
                Fetch(index);
        }
        activeCellsStartIndex = startIndex;
        activeCellsEndIndex = endIndex;
    }

    void UpdateJumping()
    {
        if (CellCount == 0)
        {
            jumpIndex = -1;
            return;
        }
        var scroll = ScrollRect;
        var content = ScrollContent;
        var view = ScrollView;
        if (scroll == null || content == null || view == null)
        {
            jumpIndex = -1;
            return;
        }
        jumpIndex = Math.Clamp(jumpIndex, 0, CellCount - 1);
        var p = GetCellPositionAtIndex(jumpIndex);
        var c = content.Rect;
        var v = view.Rect;
        var cur = scroll.NormalizedPosition;
        float rangeX = c.Width - v.Width;
        float rangeY = c.Height - v.Height;
        var target = cur;
        if (rangeX > 0)
            target.X = (p.X + jumpOffset) / rangeX;
        if (rangeY > 0)
            target.Y = CellsFromTop ? 1 - (p.Y + jumpOffset) / rangeY : (p.Y + jumpOffset) / rangeY;
        if (jumpSpeed > 0)
        {
            // The glide runs along the list's own axis; the other axis is set with the last step.
            bool vertical = IsVertical;
            float from = vertical ? cur.Y : cur.X;
            float to = vertical ? target.Y : target.X;
            float step = Time.DeltaTime * jumpSpeed * (to - from >= 0 ? 1 : -1);
            if (MathF.Abs(step) < MathF.Abs(to - from))
            {
                scroll.NormalizedPosition = vertical ? new Vector2(cur.X, from + step) : new Vector2(from + step, cur.Y);
                return;
            }
        }
        scroll.NormalizedPosition = target;
        jumpIndex = -1;
    }
}

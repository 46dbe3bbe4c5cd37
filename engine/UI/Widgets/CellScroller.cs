using System.Numerics;

namespace Vexa.UI;

/// <summary>
/// A virtualised scroll view of cells of individual sizes along one axis: on the object of a scroll view, it keeps
/// views only for the cells in view under the content, asks its <see cref="Delegate"/> for the count, each cell's size
/// and a view per cell, and recycles views by the template they were copied from. Vertical cells run down from the
/// top, horizontal ones right from the left. It can jump to a data index, at once or gliding linearly.
/// </summary>
public class CellScroller : Behaviour, ILateFrameHandler
{
    public enum ScrollDirectionEnum
    {
        Vertical = 0,
        Horizontal = 1,
    }

    public enum TweenType
    {
        Immediate = 0,
        Linear = 1,
    }

    ICellScrollerDelegate? dataSource;
    ScrollRect? scrollRect;
    float[] sizes = [];
    float[] offsets = [];
    int count;
    float total;
    readonly List<CellView> active = new();
    readonly Dictionary<CellView, Stack<CellView>> recycled = new(ReferenceEqualityComparer.Instance);
    bool reloadPending;
    float lastPosition = float.NaN;
    float lastViewSize = float.NaN;
    // A running glide of the scroll position.
    bool tweening;
    float tweenFrom, tweenTo, tweenTime, tweenElapsed;
    Action? tweenDone;

    public ScrollDirectionEnum ScrollDirection { get; set; }

    /// <summary>Gap between cells.</summary>
    public float Spacing { get; set; }

    /// <summary>The data source; setting one reloads at the next late frame.</summary>
    public ICellScrollerDelegate? Delegate
    {
        get => dataSource;
        set
        {
            dataSource = value;
            reloadPending = true;
        }
    }

    public ScrollRect? ScrollRect => scrollRect != null && scrollRect.IsAlive ? scrollRect : scrollRect = SceneObject.GetComponent<ScrollRect>();

    public int NumberOfCells => count;

    /// <summary>Views in use, in the order they were placed.</summary>
    public IReadOnlyList<CellView> ActiveCellViews => active;

    public bool IsTweening => tweening;

    bool Vertical => ScrollDirection == ScrollDirectionEnum.Vertical;

    RectTransform? Container => ScrollRect?.Content;

    RectTransform? View => ScrollRect is { } s ? s.Viewport ?? RectTransform.Of(s.SceneObject) : null;

    float ViewSize => View is { } v ? (Vertical ? v.Rect.Height : v.Rect.Width) : 0;

    /// <summary>How far the content can move: its length less the viewport's.</summary>
    public float ScrollSize => MathF.Max(0, total - ViewSize);

    /// <summary>Distance of the viewport's leading edge from the content's leading edge.</summary>
    public float ScrollPosition
    {
        get
        {
            var c = Container;
            if (c == null)
                return 0;
            return Vertical ? c.AnchoredPosition.Y : -c.AnchoredPosition.X;
        }
        set
        {
            var c = Container;
            if (c == null)
                return;
            var p = c.AnchoredPosition;
            c.AnchoredPosition = Vertical ? new Vector2(p.X, value) : new Vector2(-value, p.Y);
        }
    }

    /// <summary>Asks the data source again for everything and places the views; the position becomes that share of the scroll size.</summary>
    public void ReloadData(float scrollPositionFactor = 0)
    {
        reloadPending = false;
        RecycleAll();
        var c = Container;
        var source = dataSource;
        count = source == null || c == null ? 0 : Math.Max(0, source.GetNumberOfCells(this));
        if (sizes.Length < count)
        {
            sizes = new float[count];
            offsets = new float[count];
        }
        float sum = 0;
        for (int i = 0; i < count; i++)
        {
            float s = MathF.Max(0, source!.GetCellViewSize(this, i));
            sizes[i] = s;
            offsets[i] = sum;
            sum += s + (i < count - 1 ? Spacing : 0);
        }
        total = sum;
        if (c == null)
            return;
        if (Vertical)
            c.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 0), new Vector2(0, total), new Vector2(0.5f, 1));
        else
            c.SetPlacement(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0), new Vector2(total, 0), new Vector2(0, 0.5f));
        ScrollPosition = Math.Clamp(scrollPositionFactor, 0, 1) * ScrollSize;
        RefreshVisible(force: true);
    }

    /// <summary>A view copied from <paramref name="cellPrefab"/>: a recycled one when there is one, else a new copy.</summary>
    public CellView GetCellView(CellView cellPrefab)
    {
        ArgumentNullException.ThrowIfNull(cellPrefab);
        var template = cellPrefab.Template ?? cellPrefab;
        if (recycled.TryGetValue(template, out var stack) && stack.Count > 0)
        {
            var view = stack.Pop();
            view.SceneObject.SetActive(true);
            return view;
        }
        var copy = SceneObject.Instantiate(template.SceneObject, Container?.Transform);
        copy.SetActive(true);
        var made = copy.GetComponent<CellView>() ?? throw new InvalidOperationException($"[CellScroller] {template.Name} has no cell view");
        made.Template = template;
        return made;
    }

    /// <summary>Tells every view in use to refresh.</summary>
    public void RefreshActiveCellViews()
    {
        for (int i = 0; i < active.Count; i++)
            active[i].RefreshCellView();
    }

    /// <summary>
    /// Moves the view so that the cell of <paramref name="dataIndex"/> (at <paramref name="cellOffset"/> of its length)
    /// sits at <paramref name="scrollerOffset"/> of the viewport; <paramref name="useSpacing"/> counts the gap before
    /// the cell as part of it. Linear glides over <paramref name="tweenTime"/> seconds; the completion runs once there.
    /// </summary>
    public void JumpToDataIndex(int dataIndex, float scrollerOffset = 0, float cellOffset = 0, bool useSpacing = true,
        TweenType tweenType = TweenType.Immediate, float tweenTime = 0, Action? jumpComplete = null)
    {
        if (reloadPending)
            ReloadData();
        if (count == 0)
        {
            jumpComplete?.Invoke();
            return;
        }
        dataIndex = Math.Clamp(dataIndex, 0, count - 1);
        float cellStart = offsets[dataIndex] - (useSpacing && dataIndex > 0 ? Spacing : 0);
        float target = cellStart + cellOffset * sizes[dataIndex] - scrollerOffset * ViewSize;
        target = Math.Clamp(target, 0, ScrollSize);
        tweenDone = jumpComplete;
        if (tweenType == TweenType.Immediate || tweenTime <= 0)
        {
            tweening = false;
            ScrollPosition = target;
            ScrollRect?.StopMovement();
            RefreshVisible(force: false);
            Finish();
            return;
        }
        tweening = true;
        tweenFrom = ScrollPosition;
        tweenTo = target;
        tweenTime = MathF.Max(1e-4f, tweenTime);
        this.tweenTime = tweenTime;
        tweenElapsed = 0;
    }

    void Finish()
    {
        var done = tweenDone;
        tweenDone = null;
        done?.Invoke();
    }

    public void OnLateFrame()
    {
        if (reloadPending)
            ReloadData();
        if (tweening)
        {
            tweenElapsed += Time.UnscaledDeltaTime;
            float t = Math.Clamp(tweenElapsed / tweenTime, 0, 1);
            ScrollPosition = tweenFrom + (tweenTo - tweenFrom) * t;
            ScrollRect?.StopMovement();
            if (t >= 1)
            {
                tweening = false;
                RefreshVisible(force: false);
                Finish();
            }
        }
        RefreshVisible(force: false);
    }

    /// <summary>Places views for the cells in view when the position or the viewport changed.</summary>
    void RefreshVisible(bool force)
    {
        var source = dataSource;
        var c = Container;
        if (source == null || c == null)
            return;
        float position = ScrollPosition;
        float view = ViewSize;
        if (!force && position == lastPosition && view == lastViewSize)
            return;
        lastPosition = position;
        lastViewSize = view;
        int start = IndexAt(position);
        int end = count == 0 ? 0 : Math.Min(count, IndexAt(position + view) + 1);
        for (int i = active.Count - 1; i >= 0; i--)
        {
            var v = active[i];
            if (v.DataIndex >= start && v.DataIndex < end)
                continue;
            active.RemoveAt(i);
            Recycle(v);
        }
        for (int index = start; index < end; index++)
        {
            bool shown = false;
            for (int i = 0; i < active.Count && !shown; i++)
                shown = active[i].DataIndex == index;
            if (shown)
                continue;
            var v = source.GetCellView(this, index, index);
            v.DataIndex = index;
            v.CellIndex = index;
            var rt = RectTransform.Of(v.SceneObject);
            v.Transform.SetParent(c.Transform, false);
            if (Vertical)
                rt.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -offsets[index]), new Vector2(0, sizes[index]), new Vector2(0.5f, 1));
            else
                rt.SetPlacement(new Vector2(0, 0), new Vector2(0, 1), new Vector2(offsets[index], 0), new Vector2(sizes[index], 0), new Vector2(0, 0.5f));
            active.Add(v);
        }
    }

    /// <summary>The last cell starting at or before <paramref name="position"/>.</summary>
    int IndexAt(float position)
    {
        int lo = 0, hi = count - 1, found = 0;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (offsets[mid] <= position)
            {
                found = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return found;
    }

    void Recycle(CellView v)
    {
        v.DataIndex = -1;
        v.CellIndex = -1;
        if (!v.IsAlive)
            return;
        v.SceneObject.SetActive(false);
        var template = v.Template ?? v;
        if (!recycled.TryGetValue(template, out var stack))
            recycled[template] = stack = new Stack<CellView>();
        stack.Push(v);
    }

    void RecycleAll()
    {
        for (int i = 0; i < active.Count; i++)
            Recycle(active[i]);
        active.Clear();
        lastPosition = float.NaN;
    }
}

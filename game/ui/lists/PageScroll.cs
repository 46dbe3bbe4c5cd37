using Glimr;
using Vexa;
using Vexa.Script;
using Vexa.UI;

/// <summary>
/// What both page scrolls share: a page is <see cref="pageCellNumber"/> cells; a drag ends on the page it began on
/// unless the finger moved far or fast enough; page toggles show and select the page. The list they move, and how,
/// is each one's own. Script surface: GetNowPage, SetPageCount and JumpToPageEvent (with each one's jumps).
/// </summary>
[LuaBind]
public abstract class PageScroll : Behaviour, IBeginDragHandler, IEndDragHandler
{
    [LuaHide]
    public Toggle[] pageToggles = [];
    [LuaHide]
    public int pageCellNumber = 5;
    [LuaHide]
    public float touchDelta = 75;
    [LuaHide]
    public float touchSpeed = 150;
    protected Action<bool>?[] pageToggleEvents = [];
    protected ScrollRect? scrollRect;
    float dragBeginPosition;
    float dragBeginTime;
    int dragBeginPage;
    protected int pageCount;
    protected int currentPage;

    /// <summary>Raised after a page jump was started.</summary>
    public event Action? JumpToPageEvent;

    /// <summary>Whether the pages follow each other horizontally.</summary>
    protected abstract bool Horizontal { get; }

    /// <summary>Whether a vertical list runs down from the top (its first page at the top).</summary>
    protected abstract bool CellsFromTop { get; }

    public abstract void JumpToPage(int page);

    protected void RaiseJumpToPage() => JumpToPageEvent?.Invoke();

    protected override void OnCreated()
    {
        scrollRect = SceneObject.GetComponent<ScrollRect>();
        pageCount = pageToggles.Length;
        pageToggleEvents = new Action<bool>?[pageToggles.Length];
        for (int j = 0; j < pageToggles.Length; j++)
        {
            int page = j;
            Action<bool> listener = on =>
            {
                if (on)
                    JumpToPage(page);
            };
            pageToggleEvents[j] = listener;
            pageToggles[j]?.OnValueChanged.AddListener(listener);
        }
    }

    public int GetNowPage() => currentPage;

    public void SetPageCount(int count) => pageCount = count;

    [LuaHide]
    public void SetPageCellNumBer(int num)
    {
        if (num > 0)
            pageCellNumber = num;
    }

    /// <summary>The page under the view now, counted from the list's first page.</summary>
    [LuaHide]
    public int GetCurrentPage()
    {
        var n = scrollRect?.NormalizedPosition ?? default;
        float x = Horizontal ? n.X : (CellsFromTop ? 1 - n.Y : n.Y);
        return PageScrollRules.PageAt(x, pageCount);
    }

    float Along(PointerEventData e) => Horizontal ? e.Position.X : e.Position.Y;

    [LuaHide]
    public void OnBeginDrag(PointerEventData eventData)
    {
        dragBeginPosition = Along(eventData);
        dragBeginTime = SRPTime.GetFrameTime();
        dragBeginPage = GetCurrentPage();
    }

    [LuaHide]
    public void OnEndDrag(PointerEventData eventData)
    {
        float d = Along(eventData) - dragBeginPosition;
        float t = SRPTime.GetFrameTime() - dragBeginTime;
        // On a vertical list running down from the top, a finger moving up shows the pages after.
        bool towardsEndIsPositive = Horizontal || !CellsFromTop;
        JumpToPage(PageScrollRules.EndPage(dragBeginPage, d, t, touchDelta, touchSpeed, towardsEndIsPositive, pageCount));
    }

    protected bool HasToggle(int page) => page >= 0 && page < pageToggles.Length && pageToggles[page] != null;

    protected void SilentOn(int page) => PageScrollRules.SilentOn(pageToggles, pageToggleEvents, page);
}

using Corvane;
using Glimr;
using Vexa;
using Vexa.Script;
using Vexa.UI;

/// <summary>
/// Turns a list view on the same object into a paged one: a page is <see cref="pageCellNumber"/> cells; a drag ends
/// on the page it began on unless the finger moved far or fast enough; optional page toggles show and select the page.
/// Script surface: JumpToPage, JumpToPageImmidate, JumpToPageImmidateWithoutToggle, GetNowPage, SetPageCount and
/// JumpToPageEvent.
/// </summary>
[LuaBind]
public sealed class ListViewPageScroll2 : Behaviour, IBeginDragHandler, IEndDragHandler
{
    [LuaHide]
    public Toggle[] pageToggles = [];
    [LuaHide]
    public int pageCellNumber = 5;
    [LuaHide]
    public float touchDelta = 75;
    [LuaHide]
    public float touchSpeed = 150;
    [LuaHide]
    public float moveSpeed = 1;
    [LuaHide]
    public bool withoutToggle;
    Action<bool>?[] pageToggleEvents = [];
    ScrollRect? scrollRect;
    ListView? listView;
    float dragBeginPosition;
    float dragBeginTime;
    int dragBeginPage;
    int pageCount;
    int currentPage;

    /// <summary>Raised after a page jump was started.</summary>
    public event Action? JumpToPageEvent;

    bool Horizontal => scrollRect == null || scrollRect.Horizontal;

    protected override void OnCreated()
    {
        scrollRect = SceneObject.GetComponent<ScrollRect>();
        listView = SceneObject.GetComponent<ListView>();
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
        float x = Horizontal ? n.X : (listView == null || listView.CellsFromTop ? 1 - n.Y : n.Y);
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
        bool towardsEndIsPositive = Horizontal || listView == null || !listView.CellsFromTop;
        JumpToPage(PageScrollRules.EndPage(dragBeginPage, d, t, touchDelta, touchSpeed, towardsEndIsPositive, pageCount));
    }

    public void JumpToPage(int page)
    {
        if (listView == null || page >= pageCount || page < 0)
            return;
        if (!withoutToggle && (page >= pageToggles.Length || pageToggles[page] == null))
            return;
        currentPage = page;
        listView.JumpToIndex(page * pageCellNumber, 0, moveSpeed);
        if (!withoutToggle)
            PageScrollRules.SilentOn(pageToggles, pageToggleEvents, page);
        JumpToPageEvent?.Invoke();
    }

    public void JumpToPageImmidate(int page)
    {
        if (listView == null || page >= pageCount || page < 0)
            return;
        if (page < pageToggles.Length && pageToggles[page] != null && page < pageToggleEvents.Length && pageToggleEvents[page] != null)
        {
            currentPage = page;
            listView.JumpToIndex(page * pageCellNumber, 0, -1);
            PageScrollRules.SilentOn(pageToggles, pageToggleEvents, page);
            JumpToPageEvent?.Invoke();
            return;
        }
        Log.Error("[ListViewPageScroll2] JumpToPageImmidate出Bug了!!!");
    }

    public void JumpToPageImmidateWithoutToggle(int page)
    {
        if (listView == null || page >= pageCount || page < 0)
            return;
        currentPage = page;
        listView.JumpToIndex(page * pageCellNumber, 0, -1);
        JumpToPageEvent?.Invoke();
    }
}

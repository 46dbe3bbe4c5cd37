using Glimr;
using Vexa;
using Vexa.Script;
using Vexa.UI;

/// <summary>
/// Turns the virtualised scroller on the same object into a paged one, with the rules of
/// <see cref="ListViewPageScroll2"/>; pages are tied to their toggles. Script surface: JumpToPage, JumpToPageImmidate,
/// GetNowPage, SetPageCount and JumpToPageEvent.
/// </summary>
[LuaBind]
public sealed class ListViewPageScroll : Behaviour, IBeginDragHandler, IEndDragHandler
{
    [LuaHide]
    public Toggle[] pageToggles = [];
    [LuaHide]
    public int pageCellNumber = 5;
    [LuaHide]
    public float touchDelta = 75;
    [LuaHide]
    public float touchSpeed = 150;
    Action<bool>?[] pageToggleEvents = [];
    ScrollRect? scrollRect;
    CellScroller? scroller;
    float dragBeginPosition;
    float dragBeginTime;
    int dragBeginPage;
    int pageCount;
    int currentPage;

    public event Action? JumpToPageEvent;

    bool Horizontal => scroller != null && scroller.ScrollDirection == CellScroller.ScrollDirectionEnum.Horizontal;

    protected override void OnCreated()
    {
        scrollRect = SceneObject.GetComponent<ScrollRect>();
        scroller = SceneObject.GetComponent<CellScroller>();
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

    /// <summary>The page under the view now; the scroller's vertical cells run down from the top.</summary>
    [LuaHide]
    public int GetCurrentPage()
    {
        var n = scrollRect?.NormalizedPosition ?? default;
        return PageScrollRules.PageAt(Horizontal ? n.X : 1 - n.Y, pageCount);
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
        JumpToPage(PageScrollRules.EndPage(dragBeginPage, d, t, touchDelta, touchSpeed, Horizontal, pageCount));
    }

    bool HasToggle(int page) => page >= 0 && page < pageToggles.Length && pageToggles[page] != null;

    public void JumpToPage(int page)
    {
        if (scroller == null || page >= pageCount || page < 0 || !HasToggle(page))
            return;
        currentPage = page;
        scroller.JumpToDataIndex(page * pageCellNumber, 0, 0, false, CellScroller.TweenType.Linear, 0.2f,
            () => PageScrollRules.SilentOn(pageToggles, pageToggleEvents, page));
        JumpToPageEvent?.Invoke();
    }

    public void JumpToPageImmidate(int page)
    {
        if (scroller == null || page >= pageCount || page < 0 || !HasToggle(page))
            return;
        currentPage = page;
        scroller.JumpToDataIndex(page * pageCellNumber, 0, 0, false, CellScroller.TweenType.Immediate, 0,
            () => PageScrollRules.SilentOn(pageToggles, pageToggleEvents, page));
    }
}

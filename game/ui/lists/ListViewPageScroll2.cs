using Corvane;
using Vexa;
using Vexa.Script;

/// <summary>
/// Turns a list view on the same object into a paged one (see <see cref="PageScroll"/>); it moves the list with
/// <see cref="ListView.JumpToIndex"/> and can work without toggles. Script surface: JumpToPage, JumpToPageImmidate,
/// JumpToPageImmidateWithoutToggle, GetNowPage, SetPageCount and JumpToPageEvent.
/// </summary>
[LuaBind(Exclude = ["New"])]
public sealed class ListViewPageScroll2 : PageScroll
{
    [LuaHide]
    public float moveSpeed = 1;
    [LuaHide]
    public bool withoutToggle;
    ListView? listView;

    protected override bool Horizontal => scrollRect == null || scrollRect.Horizontal;

    protected override bool CellsFromTop => listView == null || listView.CellsFromTop;

    protected override void OnCreated()
    {
        base.OnCreated();
        listView = SceneObject.GetComponent<ListView>();
    }

    public override void JumpToPage(int page)
    {
        if (listView == null || page >= pageCount || page < 0)
            return;
        // A page without its toggle is refused before anything changes, the current page included.
        if (!withoutToggle && !HasToggle(page))
            return;
        currentPage = page;
        listView.JumpToIndex(page * pageCellNumber, 0, moveSpeed);
        if (!withoutToggle)
            SilentOn(page);
        RaiseJumpToPage();
    }

    public void JumpToPageImmidate(int page)
    {
        if (listView == null || page >= pageCount || page < 0)
            return;
        if (HasToggle(page) && page < pageToggleEvents.Length && pageToggleEvents[page] != null)
        {
            currentPage = page;
            listView.JumpToIndex(page * pageCellNumber, 0, -1);
            SilentOn(page);
            RaiseJumpToPage();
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
        RaiseJumpToPage();
    }
}

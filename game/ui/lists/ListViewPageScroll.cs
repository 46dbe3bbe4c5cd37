using Vexa.Script;
using Vexa.UI;

/// <summary>
/// Turns the virtualised scroller on the same object into a paged one (see <see cref="PageScroll"/>); it moves the
/// scroller with its own jump to a data index, and pages are tied to their toggles. The scroller's vertical cells run
/// down from the top. Script surface: JumpToPage, JumpToPageImmidate, GetNowPage, SetPageCount and JumpToPageEvent.
/// </summary>
[LuaBind(Exclude = ["New"])]
public sealed class ListViewPageScroll : PageScroll
{
    CellScroller? scroller;

    protected override bool Horizontal => scroller != null && scroller.ScrollDirection == CellScroller.ScrollDirectionEnum.Horizontal;

    protected override bool CellsFromTop => true;

    protected override void OnCreated()
    {
        base.OnCreated();
        scroller = SceneObject.GetComponent<CellScroller>();
    }

    public override void JumpToPage(int page)
    {
        if (scroller == null || page >= pageCount || page < 0 || !HasToggle(page))
            return;
        currentPage = page;
        scroller.JumpToDataIndex(page * pageCellNumber, 0, 0, false, CellScroller.TweenType.Linear, 0.2f, () => SilentOn(page));
        RaiseJumpToPage();
    }

    public void JumpToPageImmidate(int page)
    {
        if (scroller == null || page >= pageCount || page < 0 || !HasToggle(page))
            return;
        currentPage = page;
        scroller.JumpToDataIndex(page * pageCellNumber, 0, 0, false, CellScroller.TweenType.Immediate, 0, () => SilentOn(page));
    }
}

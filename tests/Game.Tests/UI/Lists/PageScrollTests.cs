/*
 * Exercises two ways of scrolling by whole pages, each tied to a row of toggles. Paged builds a
 * list whose ListViewPageScroll2 is driven by drags, jumps and toggles; Scroller builds a
 * CellScroller with its data source and, when given toggles, a ListViewPageScroll. Both configure
 * components on an inactive object and activate it afterwards. Frames raises the shared static
 * frame counter along with each engine step, so drag times depend on how many frames a test runs
 * between the start and end of a drag.
 */
using System.Numerics;
using Corvane;
using Vexa;
using Vexa.UI;

namespace Game.Tests.UI.Lists;

/// <summary>Paged lists: where a drag ends, jumps by page and by toggle, and the scroller's paging and data source.</summary>
public sealed class PageScrollTests : Game.Tests.Core.EngineTest
{
    // The page scrolls time drags by the engine driver's frame time, which moves on with its frame counter.
    public PageScrollTests() => Glimr.SRPTime.Reset();

    public override void Dispose()
    {
        // The counter is static and outlives this instance, so a test of another class could
        // otherwise start with the frames counted here.
        Glimr.SRPTime.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Hides the base Step, so a plain Step() here moves the frame counter too; the base version
    /// alone would leave drag time standing still.
    /// </summary>
    static new void Step(int n = 1) => Frames(n);

    static void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            // Raised before the engine step, so code run within the step sees the new frame. The
            // base Step is named in full because the plain name would call Frames again without
            // end.
            Glimr.SRPTime.frameCount++;
            Game.Tests.Core.EngineTest.Step();
        }
    }

    /// <summary>
    /// Builds 25 cells of 60 in a 300 view: five cells to a page and five pages, 0 to 4, with page
    /// p starting at cell p * 5. Fewer toggles than pages leave the last pages without one.
    /// </summary>
    static (ListFixture List, ListViewPageScroll2 Pages, Toggle[] Toggles) Paged(bool vertical = false, int toggles = 5)
    {
        var f = new ListFixture(o =>
        {
            var grid = o.AddComponent<GridView>();
            grid.scrollDirection = vertical ? GridView.ScrollDirectionEnum.Vertical : GridView.ScrollDirectionEnum.Horizontal;
            grid.arrangeCount = 1;
            grid.cellSize = new Vector2(60, 60);
            return grid;
        }, new Vector2(300, 300), vertical, 25, new Vector2(60, 60));
        var row = new SceneObject("Dots");
        var group = row.AddComponent<ToggleGroup>();
        var list = new Toggle[toggles];
        for (int i = 0; i < toggles; i++)
        {
            var t = new SceneObject("dot" + i);
            t.Transform.SetParent(row.Transform, false);
            list[i] = t.AddComponent<Toggle>();
            list[i].Group = group;
        }
        // Authored before the component wakes, as a layout would.
        f.Scroll.SceneObject.SetActive(false);
        var pages = f.Scroll.SceneObject.AddComponent<ListViewPageScroll2>();
        pages.pageToggles = list;
        f.Scroll.SceneObject.SetActive(true);
        f.List.Reload();
        Step();
        return (f, pages, list);
    }

    static PointerEventData At(float along, bool vertical) => new(null) { Position = vertical ? new Vector2(0, along) : new Vector2(along, 0) };

    /// <summary>
    /// Each row starts on page 2. 80 over 8 frames is 10 a frame, slower than the 60 over 4 (15 a
    /// frame) that stays, so it turns by distance; 60 over 2 (30 a frame) turns by speed. The last
    /// row is the fast drag reversed.
    /// </summary>
    [Theory]
    [InlineData(-80f, 8, 3)]
    [InlineData(-60f, 4, 2)]
    [InlineData(-60f, 2, 3)]
    [InlineData(60f, 2, 1)]
    public void A_drag_changes_page_when_far_or_fast_enough_against_the_fingers_way(float delta, int frames, int expected)
    {
        var (f, pages, _) = Paged();
        pages.JumpToPageImmidate(2);
        Step(2);
        Assert.Equal(2, pages.GetCurrentPage());
        pages.OnBeginDrag(At(500, false));
        Frames(frames);
        pages.OnEndDrag(At(500 + delta, false));
        // GetNowPage gives the page aimed at as soon as the drag ends; GetCurrentPage is checked
        // only after 30 frames have brought the list there.
        Assert.Equal(expected, pages.GetNowPage());
        Step(30);
        Assert.Equal(expected, pages.GetCurrentPage());
        Assert.NotNull(f.Shown(expected * 5));
    }

    [Fact]
    public void A_drag_towards_the_start_on_page_0_stays_and_a_jump_past_the_pages_changes_nothing()
    {
        var (_, pages, _) = Paged();
        pages.JumpToPageImmidate(0);
        Step(2);
        pages.OnBeginDrag(At(100, false));
        Frames(1);
        // A finger moving right asks for the page before, and page 0 has none.
        pages.OnEndDrag(At(300, false));
        Assert.Equal(0, pages.GetNowPage());
        pages.JumpToPage(5);
        pages.JumpToPage(-1);
        Assert.Equal(0, pages.GetNowPage());
        // A page size of zero is turned down, and the field keeps its 5.
        pages.SetPageCellNumBer(0);
        Assert.Equal(5, pages.pageCellNumber);
    }

    [Fact]
    public void A_tap_on_a_toggle_jumps_to_its_page_and_raises_the_event()
    {
        var (f, pages, toggles) = Paged();
        int raised = 0;
        pages.JumpToPageEvent += () => raised++;
        // Setting IsOn stands in for the tap. Page and event change at once, while the list needs
        // the steps below to bring cell 15, 3 * 5, into view.
        toggles[3].IsOn = true;
        Assert.Equal(3, pages.GetNowPage());
        Assert.Equal(1, raised);
        Step(30);
        Assert.NotNull(f.Shown(15));
        Assert.Equal(3, pages.GetCurrentPage());
        Assert.True(toggles[3].IsOn);
        Assert.False(toggles[0].IsOn);
    }

    [Fact]
    public void A_refused_jump_leaves_the_page_and_an_immediate_one_past_the_toggles_logs_and_stays()
    {
        using var logs = new Game.Tests.Core.LogCapture();
        var (_, pages, _) = Paged(toggles: 3);
        // With five pages and three toggles, page 4 is within the range, so only the missing
        // toggle can refuse it.
        pages.SetPageCount(5);
        pages.JumpToPage(1);
        Assert.Equal(1, pages.GetNowPage());
        // Page 4 has no toggle: refused, and the page stays as it was.
        pages.JumpToPage(4);
        Assert.Equal(1, pages.GetNowPage());
        pages.JumpToPageImmidate(4);
        Assert.Equal(1, pages.GetNowPage());
        Assert.Contains("[ListViewPageScroll2] JumpToPageImmidate出Bug了!!!", logs.Errors);
        pages.JumpToPageImmidateWithoutToggle(4);
        Assert.Equal(4, pages.GetNowPage());
    }

    [Fact]
    public void On_a_list_running_down_from_the_top_a_finger_moving_up_turns_to_the_next_page()
    {
        var (_, pages, _) = Paged(vertical: true);
        pages.JumpToPageImmidate(1);
        Step(2);
        Assert.Equal(1, pages.GetCurrentPage());
        pages.OnBeginDrag(At(100, true));
        Frames(1);
        // A y going from 100 to 200 is a finger moving up and leads forward, while on the sideways
        // list it is a falling x that does so.
        pages.OnEndDrag(At(200, true));
        Assert.Equal(2, pages.GetNowPage());
        Step(30);
        Assert.Equal(2, pages.GetCurrentPage());
    }

    // ---- the platform scroller, its script adapter and its page scroll ----

    sealed class Scroller
    {
        public readonly CellScroller Cells;
        public readonly ListViewSimpleDelegate Source;
        public readonly List<int> Refreshed = new();

        public Scroller(bool horizontal, Vector2 cellSize, int count = 50, Toggle[]? toggles = null)
        {
            UISerializers.Register();
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var obj = new SceneObject("Scroller");
            obj.Transform.SetParent(canvas.Transform, false);
            RectTransform.Of(obj).SizeDelta = new Vector2(300, 300);
            obj.SetActive(false);
            var scroll = obj.AddComponent<ScrollRect>();
            var content = new SceneObject("Content");
            content.Transform.SetParent(obj.Transform, false);
            scroll.Content = RectTransform.Of(content);
            // Without bounds or inertia, nothing pulls the position back or carries it on after a
            // test or a page glide has set it.
            scroll.Movement = ScrollRect.MovementType.Unrestricted;
            scroll.Inertia = false;
            Cells = obj.AddComponent<CellScroller>();
            Cells.ScrollDirection = horizontal ? CellScroller.ScrollDirectionEnum.Horizontal : CellScroller.ScrollDirectionEnum.Vertical;
            var template = new SceneObject("Cell");
            template.SetActive(false);
            RectTransform.Of(template).SizeDelta = cellSize;
            Source = obj.AddComponent<ListViewSimpleDelegate>();
            Source.CellPrefab = template.AddComponent<ListViewCell>();
            if (toggles != null)
                obj.AddComponent<ListViewPageScroll>().pageToggles = toggles;
            Source.NumberOfCellsDel = () => count;
            Source.CellRefreshDel = (cell, data, _) => Refreshed.Add(data);
            obj.SetActive(true);
        }
    }

    [Fact]
    public void The_scroller_sizes_cells_by_the_template_without_a_size_callback_and_survives_a_failing_refresh()
    {
        using var logs = new Game.Tests.Core.LogCapture();
        var s = new Scroller(horizontal: true, new Vector2(180, 60));
        s.Source.CellRefreshDel = (_, data, _) => throw new InvalidOperationException("refresh " + data);
        Step();
        Assert.Equal(180f, s.Source.GetCellViewSize(s.Cells, 3));
        var views = s.Cells.ActiveCellViews;
        // Cells of 180 start at 0, 180 and 360, so a 300 view meets just the first two.
        Assert.Equal(2, views.Count);
        Assert.All(views, v => Assert.Equal(180f, RectTransform.Of(v.SceneObject).Rect.Width));
        Assert.Contains(logs.Errors, e => e.Contains("refresh 0", StringComparison.Ordinal));
        // A later refresh of the scroller repeats the script's refresh.
        int before = logs.Errors.Count;
        s.Cells.RefreshActiveCellViews();
        // Each of the two active views throws once, so one failure does not keep the next view
        // from its refresh.
        Assert.Equal(before + 2, logs.Errors.Count);
    }

    [Fact]
    public void Without_a_count_callback_the_scroller_shows_nothing()
    {
        var s = new Scroller(horizontal: false, new Vector2(100, 40));
        s.Source.NumberOfCellsDel = null;
        // The reload makes the scroller ask for the count again; a null callback then counts as
        // zero cells.
        s.Cells.ReloadData();
        Step();
        Assert.Empty(s.Cells.ActiveCellViews);
        Assert.Equal(0, s.Cells.NumberOfCells);
    }

    [Fact]
    public void The_scroller_recycles_views_while_scrolling_and_keeps_to_what_is_in_view()
    {
        var s = new Scroller(horizontal: false, new Vector2(100, 40), count: 1000);
        Step();
        int made = s.Cells.ActiveCellViews.Count;
        for (int i = 0; i < 100; i++)
        {
            s.Cells.ScrollPosition = i * 173f;
            Step();
            // A cell in view starts at most one cell height before the position and at most 300
            // after it: at 173, between 133 and 473.
            foreach (var v in s.Cells.ActiveCellViews)
                Assert.InRange(v.DataIndex * 40f, i * 173f - 40, i * 173f + 300);
        }
        int copies = s.Cells.ScrollRect!.Content!.Transform.ChildCount;
        // At position 0 the view meets 8 cells, but at 346 it meets 9 (cells 8 to 16), so slightly
        // more copies than at first are allowed. Without recycling the count would grow with the
        // distance scrolled.
        Assert.InRange(copies, made, made + 2);
    }

    [Fact]
    public void A_scroller_page_jump_glides_for_a_fifth_of_a_second_and_then_turns_its_toggle_on_silently()
    {
        var toggles = new Toggle[4];
        var group = new SceneObject("Dots").AddComponent<ToggleGroup>();
        for (int i = 0; i < 4; i++)
        {
            toggles[i] = new SceneObject("dot" + i).AddComponent<Toggle>();
            toggles[i].Group = group;
        }
        var s = new Scroller(horizontal: true, new Vector2(60, 60), count: 20, toggles);
        var pages = s.Cells.SceneObject.GetComponent<ListViewPageScroll>()!;
        Step();
        int raised = 0;
        pages.JumpToPageEvent += () => raised++;
        pages.JumpToPage(2);
        Assert.Equal(1, raised);
        Assert.True(s.Cells.IsTweening);
        Assert.False(toggles[2].IsOn);
        // Frames of an eighth of a second: under way after one, there after two.
        Step();
        Assert.True(s.Cells.IsTweening);
        // Page 2 starts at 2 * 5 * 60 = 600. One frame is 0.125 of the 0.2 seconds, so an even
        // glide would stand at 375; the second frame passes 0.2 and ends it.
        Assert.InRange(s.Cells.ScrollPosition, 300f, 450f);
        Step();
        Assert.False(s.Cells.IsTweening);
        Assert.Equal(600f, s.Cells.ScrollPosition, 1);
        Assert.True(toggles[2].IsOn);
        // The toggle came on silently: no second jump, no second event.
        Assert.Equal(1, raised);
        // The immediate jump finishes within the call: position and toggle are checked without a
        // step, and unlike JumpToPage it raises no event.
        pages.JumpToPageImmidate(1);
        Assert.Equal(300f, s.Cells.ScrollPosition, 1);
        Assert.True(toggles[1].IsOn);
        Assert.Equal(1, raised);
    }
}

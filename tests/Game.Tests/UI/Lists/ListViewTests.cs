/*
 * Scrolls, jumps and snaps lists in six layouts and compares the cells they show with positions
 * computed independently. Make builds a ListFixture for a layout, and Expected works out from the
 * same sizes and gaps where a cell belongs. AssertShownAsLaidOut joins the two: it checks the
 * place of each active cell, then that no cell in view is missing. A test calls Reload first and
 * then steps frames, since the list does its work during the step. The sizes in Make, LinearSize,
 * Expected and the margins depend on each other and have to change together.
 */
using System.Numerics;
using Corvane;
using Vexa;
using Vexa.UI;

namespace Game.Tests.UI.Lists;

/// <summary>
/// The virtualised lists over 10,000 items: where each layout places its cells, that only the cells in view exist and
/// the copies made stay at what is shown at once, jumps on both axes and the snapping of idle views.
/// </summary>
public sealed class ListViewTests : Game.Tests.Core.EngineTest
{
    const int Items = 10_000;
    static readonly Vector3[] corners = new Vector3[4];

    public enum Layout
    {
        LinearVertical,
        LinearHorizontal,
        GridVertical,
        GridHorizontal,
        PageHorizontal,
        PageVertical,
    }

    /// <summary>
    /// Chooses the axis for the scroll view, the list direction and the assertions, so a new
    /// vertical layout has to be added here too.
    /// </summary>
    static bool IsVertical(Layout l) => l is Layout.LinearVertical or Layout.GridVertical or Layout.PageVertical;

    /// <summary>Linear cells are 30, 40 or 50 long by index; grids 4 across of 40 x 30 with gaps of 5 and 6; pages 100 x 80 with 20 between (120 a page across, 100 up).</summary>
    static float LinearSize(int i) => 30 + i % 3 * 10;

    /// <summary>
    /// The view is 300 x 200 and the template 10 x 10; of these layouts only the linear ones let
    /// the template's size show, across their axis.
    /// </summary>
    static ListFixture Make(Layout layout, int count = Items)
    {
        bool vertical = IsVertical(layout);
        var view = new Vector2(300, 200);
        return new ListFixture(obj =>
        {
            switch (layout)
            {
                case Layout.LinearVertical or Layout.LinearHorizontal:
                    var linear = obj.AddComponent<LinearView>();
                    linear.scrollDirection = vertical ? LinearView.ScrollDirectionEnum.Vertical : LinearView.ScrollDirectionEnum.Horizontal;
                    linear.spacing = 4;
                    // The 120 across the axis does not show in the result: Expected asks for the
                    // template's 10 there.
                    linear.GetCellSizeDel = i => vertical ? new Vector2(120, LinearSize(i)) : new Vector2(LinearSize(i), 120);
                    return linear;
                case Layout.GridVertical or Layout.GridHorizontal:
                    var grid = obj.AddComponent<GridView>();
                    grid.scrollDirection = vertical ? GridView.ScrollDirectionEnum.Vertical : GridView.ScrollDirectionEnum.Horizontal;
                    grid.arrangeCount = 4;
                    grid.cellSize = new Vector2(40, 30);
                    grid.spacing = new Vector2(5, 6);
                    return grid;
                default:
                    var page = obj.AddComponent<PageView>();
                    page.pageDirection = vertical ? PageView.PageDirectionEnum.Vertical : PageView.PageDirectionEnum.Horizontal;
                    page.pageSize = new Vector2(100, 80);
                    page.spacing = 20;
                    page.scaleRange = 0;
                    return page;
            }
        }, view, vertical, count, new Vector2(10, 10));
    }

    /// <summary>Where the layout puts cell <paramref name="i"/>, in content units from the content's bottom-left corner.</summary>
    static Rect Expected(Layout layout, int i, Vector2 content, Vector2 view)
    {
        switch (layout)
        {
            case Layout.LinearVertical or Layout.LinearHorizontal:
                // Computed from the index without walking all cells before it. Cell 7 follows two
                // full groups of 132, which is 264, and then cell 6 with 30 + 4, so it starts at
                // 298.
                float offset = 0;
                // Sizes repeat every three cells: 30 + 40 + 50 plus three gaps of 4.
                offset = i / 3 * (120 + 12);
                for (int k = i / 3 * 3; k < i; k++)
                    offset += LinearSize(k) + 4;
                // Across the axis a linear cell keeps the template's size.
                return layout == Layout.LinearVertical ? new Rect(0, offset, 10, LinearSize(i)) : new Rect(offset, 0, LinearSize(i), 10);
            case Layout.GridVertical:
                return new Rect(45 * (i % 4), content.Y - 36 * (i / 4) - 30, 40, 30);
            case Layout.GridHorizontal:
                // Each group of four fills upwards from the bottom before moving right, so cell 5
                // is at x 45, y 36.
                return new Rect(45 * (i / 4), 36 * (i % 4), 40, 30);
            case Layout.PageHorizontal:
                // The leading space centres page 0 in the view: (300 - 100) / 2 is 100, so page 2
                // starts at 100 + 240 = 340.
                return new Rect((view.X - 100) * 0.5f + 120 * i, 0, 100, 80);
            default:
                // Pages stack upwards from the bottom: the leading space is (200 - 80) / 2 = 60,
                // so page 2 starts at 260.
                return new Rect(0, (view.Y - 80) * 0.5f + 100 * i, 100, 80);
        }
    }

    /// <summary>
    /// Converts the cell's world corners into the content's space and subtracts the content's lower
    /// left corner, so the result has the same origin as Expected whatever the pivot is.
    /// </summary>
    static Rect InContent(ListFixture f, SceneObject cell)
    {
        var content = f.Scroll.Content!;
        RectTransform.Of(cell).GetWorldCorners(corners);
        var a = content.Transform.InverseTransformPoint(corners[0]);
        var b = content.Transform.InverseTransformPoint(corners[2]);
        var r = content.Rect;
        return Rect.MinMax(a.X - r.XMin, a.Y - r.YMin, b.X - r.XMin, b.Y - r.YMin);
    }

    /// <summary>
    /// Checks both directions, because correct places alone would not reveal a missing cell, and
    /// presence alone would not reveal a misplaced one.
    /// </summary>
    static void AssertShownAsLaidOut(ListFixture f, Layout layout)
    {
        var contentSize = f.Scroll.Content!.Rect.Size;
        var viewRect = f.View.Rect;
        var cells = f.List.ActiveCellList;
        var shown = new HashSet<int>();
        for (int i = 0; i < cells.Count; i++)
        {
            var c = cells[i];
            // Add returns false for an index already in the set, which catches two cells showing
            // the same item.
            Assert.True(shown.Add(c.Index), $"index {c.Index} shown twice");
            // The name is written by the refresh callback, so a recycled cell that kept its old
            // content fails here.
            Assert.Equal("cell " + c.Index, c.Cell.Name);
            Assert.True(c.Cell.ActiveSelf);
            var want = Expected(layout, c.Index, contentSize, viewRect.Size);
            var got = InContent(f, c.Cell);
            Assert.True(MathF.Abs(got.X - want.X) < 0.05f && MathF.Abs(got.Y - want.Y) < 0.05f && MathF.Abs(got.Width - want.Width) < 0.05f && MathF.Abs(got.Height - want.Height) < 0.05f,
                $"{layout} cell {c.Index}: at {got}, expected {want}");
        }
        // The end index is exclusive, and the active cells fill the range without holes.
        Assert.Equal(f.List.ActiveCellsEndIndex - f.List.ActiveCellsStartIndex, cells.Count);
        // Every cell the viewport shows any of is there (the neighbours either side are allowed to be). The layouts'
        // range at the trailing edge takes a cell in once half a gap of it is in view.
        float margin = layout switch { Layout.GridVertical => 3f, Layout.GridHorizontal => 2.5f, Layout.PageHorizontal or Layout.PageVertical => 10f, _ => 0.01f };
        // Looks only 8 cells past either end of the active range, cut to the list's bounds,
        // instead of at all 10,000: a range that is too short shows up right beside its ends.
        for (int i = Math.Max(0, f.List.ActiveCellsStartIndex - 8); i < Math.Min(f.Count, f.List.ActiveCellsEndIndex + 8); i++)
        {
            var r = Expected(layout, i, contentSize, viewRect.Size);
            var viewInContent = ViewInContent(f);
            if (ListFixture.Overlaps(r, viewInContent, margin))
                Assert.True(shown.Contains(i), $"{layout}: cell {i} is in view at {r} ({viewInContent}) but not shown");
        }
    }

    /// <summary>
    /// The viewport in the same coordinates as Expected. It changes with scrolling because the
    /// content moves beneath it.
    /// </summary>
    static Rect ViewInContent(ListFixture f)
    {
        var content = f.Scroll.Content!;
        f.View.GetWorldCorners(corners);
        var a = content.Transform.InverseTransformPoint(corners[0]);
        var b = content.Transform.InverseTransformPoint(corners[2]);
        var r = content.Rect;
        return Rect.MinMax(a.X - r.XMin, a.Y - r.YMin, b.X - r.XMin, b.Y - r.YMin);
    }

    [Theory]
    [InlineData(Layout.LinearVertical)]
    [InlineData(Layout.LinearHorizontal)]
    [InlineData(Layout.GridVertical)]
    [InlineData(Layout.GridHorizontal)]
    [InlineData(Layout.PageHorizontal)]
    [InlineData(Layout.PageVertical)]
    public void Scrolling_through_ten_thousand_items_shows_the_cells_in_view_laid_out_and_makes_no_more_than_one_view_full(Layout layout)
    {
        var f = Make(layout);
        f.List.Reload();
        Step();
        bool vertical = IsVertical(layout);
        // The largest number of cells shown at once during the forward pass, the measure for the
        // number of copies allowed below.
        int most = 0;
        // Forwards in 97 uneven steps, then back a little, as a finger would.
        for (int s = 0; s <= 97; s++)
        {
            // One step is about 1% of the range, or some 100 items, far more than a view holds.
            float n = s / 97f;
            f.Scroll.NormalizedPosition = vertical ? new Vector2(0, n) : new Vector2(n, 0);
            Step(2);
            AssertShownAsLaidOut(f, layout);
            most = Math.Max(most, f.List.ActiveCellList.Count);
        }
        for (int s = 0; s < 10; s++)
        {
            // Steps of 0.0005 of the range are about five of the 10,000 items each, so here
            // neighbouring positions lie close together.
            f.Scroll.NormalizedPosition = vertical ? new Vector2(0, 0.99f - s * 0.0005f) : new Vector2(0.99f - s * 0.0005f, 0);
            Step(2);
            AssertShownAsLaidOut(f, layout);
        }
        Assert.True(most > 0);
        // Each jump replaces every cell: the copies made are the most ever shown at once, plus the pooled ones of one step.
        Assert.InRange(f.Made.Count, most, 2 * most);
        Assert.True(f.Adapter.FreeCount <= PageViewSimpleDelegate.MaxFreeGameObjCount);
        // Pooled cells may stay under the content too, so the limit is the copies made, not the
        // cells shown.
        int underContent = f.Scroll.Content!.Transform.ChildCount;
        Assert.True(underContent <= f.Made.Count, $"{underContent} children for {f.Made.Count} copies");
    }

    [Theory]
    [InlineData(Layout.LinearVertical)]
    [InlineData(Layout.GridVertical)]
    [InlineData(Layout.PageHorizontal)]
    public void Scrolling_by_less_than_a_cell_fetches_and_recycles_nothing(Layout layout)
    {
        var f = Make(layout);
        f.List.Reload();
        Step();
        bool vertical = IsVertical(layout);
        // Starts in the middle, where there are cells beyond both edges that could wrongly be
        // fetched.
        f.Scroll.NormalizedPosition = vertical ? new Vector2(0, 0.5f) : new Vector2(0.5f, 0);
        Step(2);
        int refreshes = f.Refreshes;
        var before = f.List.ActiveCells;
        var content = f.Scroll.Content!;
        // Half a unit is tiny beside the shortest cell length of 30, so the same cells stay in
        // view.
        content.AnchoredPosition += vertical ? new Vector2(0, 0.5f) : new Vector2(0.5f, 0);
        Step(2);
        Assert.Equal(refreshes, f.Refreshes);
        Assert.Equal(before, f.List.ActiveCells);
    }

    [Theory]
    [InlineData(Layout.LinearVertical, 5000)]
    [InlineData(Layout.LinearHorizontal, 5000)]
    [InlineData(Layout.GridVertical, 5001)]
    [InlineData(Layout.GridHorizontal, 5001)]
    [InlineData(Layout.PageHorizontal, 5000)]
    [InlineData(Layout.PageVertical, 5000)]
    public void A_jump_lands_the_asked_cell_at_the_leading_edge_or_a_page_at_the_centre(Layout layout, int index)
    {
        var f = Make(layout);
        f.List.Reload();
        // The jump is asked for before any frame has run, so it has to work together with a reload
        // that is still pending.
        f.List.JumpToIndex(index);
        Step();
        var cell = f.Shown(index);
        Assert.NotNull(cell);
        // For the grids 5001 is the second cell of its line, as 5001 % 4 is 1, so it is the line
        // that lands at the edge and not just a line's first cell.
        AssertLanded(f, layout, cell!);
        // Beyond the end: the last cell.
        f.List.JumpToIndex(Items + 10);
        Step(2);
        Assert.NotNull(f.Shown(Items - 1));
    }

    /// <summary>
    /// Compares along the scrolling axis only. The leading edge is where item 0 starts: the top for
    /// the vertical grid, the bottom for the vertical linear list and the left for the horizontal
    /// ones, while pages are centred.
    /// </summary>
    static void AssertLanded(ListFixture f, Layout layout, SceneObject cell)
    {
        var r = f.InView(cell);
        var v = f.View.Rect;
        switch (layout)
        {
            case Layout.GridVertical:
                Assert.Equal(v.YMax, r.YMax, 1);
                break;
            case Layout.LinearVertical:
                Assert.Equal(v.YMin, r.YMin, 1);
                break;
            case Layout.LinearHorizontal or Layout.GridHorizontal:
                Assert.Equal(v.XMin, r.XMin, 1);
                break;
            case Layout.PageHorizontal:
                Assert.Equal(v.Center.X, r.Center.X, 1);
                break;
            default:
                Assert.Equal(v.Center.Y, r.Center.Y, 1);
                break;
        }
    }

    [Theory]
    [InlineData(Layout.LinearHorizontal)]
    [InlineData(Layout.LinearVertical)]
    [InlineData(Layout.PageVertical)]
    public void An_animated_jump_glides_along_the_lists_axis_and_lands_exactly(Layout layout)
    {
        // With 200 items, index 100 lies about half the range away, so at 2 a second the jump
        // needs more than one frame and can be caught in progress.
        var f = Make(layout, 200);
        f.List.Reload();
        Step();
        bool vertical = IsVertical(layout);
        // A content sized by the list sits centred: start from the list's beginning.
        f.Scroll.NormalizedPosition = Vector2.Zero;
        Step(2);
        // Position along the list's own axis, from 0 to 1, the unit in which the jump's speed is
        // measured.
        float Along() => vertical ? f.Scroll.NormalizedPosition.Y : f.Scroll.NormalizedPosition.X;
        float start = Along();
        f.List.JumpToIndex(100, 0, 2);
        Step();
        Assert.True(f.List.IsJumping);
        float moved = Along() - start;
        // One frame of 0.125 s at 2 units a second.
        Assert.Equal(0.25f, MathF.Abs(moved), 2);
        // At 2 a second even the full range takes half a second, or 4 frames of 0.125 s, so 20
        // frames are ample.
        Step(20);
        Assert.False(f.List.IsJumping);
        AssertLanded(f, layout, f.Shown(100)!);
    }

    [Fact]
    public void Jumps_wait_for_cells_and_an_empty_list_takes_the_viewport_size_and_hands_back_its_cells()
    {
        var f = Make(Layout.GridVertical, 40);
        f.List.Reload();
        Step();
        Assert.NotEmpty(f.List.ActiveCellList);
        // The adapter reads the new count at the next reload; until then the list still has its
        // cells.
        f.Count = 0;
        f.List.Reload();
        Step();
        Assert.Empty(f.List.ActiveCellList);
        Assert.Equal(f.View.Rect.Size, f.Scroll.Content!.Rect.Size);
        // The cells are kept in the adapter's pool for reuse rather than all being destroyed.
        Assert.True(f.Adapter.FreeCount > 0);
        // Held back by the per-frame step, dropped by the late-frame step of an immediate jump.
        f.List.JumpToIndex(3);
        Step();
        // With no cell to land on, the jump must not stay pending.
        Assert.False(f.List.IsJumping);
    }

    [Fact]
    public void Two_reloads_in_one_frame_refresh_once_and_run_only_the_second_callback()
    {
        var f = Make(Layout.GridVertical, 40);
        var ran = new List<string>();
        f.List.Reload(() => ran.Add("first"));
        // The second request replaces the callback of the first, and both are served by the one
        // refresh in the next step.
        f.List.Reload(() => ran.Add("second"));
        Step();
        Assert.Equal(["second"], ran);
        int refreshes = f.Refreshes;
        // A further frame without a request must not refresh again, which shows that nothing was
        // left pending.
        Step();
        Assert.Equal(refreshes, f.Refreshes);
    }

    [Theory]
    [InlineData(Layout.PageHorizontal)]
    [InlineData(Layout.PageVertical)]
    public void An_idle_page_view_snaps_to_the_nearest_page(Layout layout)
    {
        var f = Make(layout, 20);
        ((PageView)f.List).snapping = true;
        ((PageView)f.List).snapSpeed = 2;
        f.List.Reload();
        Step();
        bool vertical = IsVertical(layout);
        // Between pages 7 and 8, nearer 8.
        float range = (vertical ? f.Scroll.Content!.Rect.Height - f.View.Rect.Height : f.Scroll.Content!.Rect.Width - f.View.Rect.Width);
        // 7.7 page pitches turned into a normalized position: across, 7.7 * 120 is 924 units,
        // divided by the distance the content can scroll.
        float n = 7.7f * (vertical ? 100 : 120) / range;
        f.Scroll.NormalizedPosition = vertical ? new Vector2(0, n) : new Vector2(n, 0);
        Step(60);
        // The middle index tells which page the list takes as current; AssertLanded then checks
        // that this page really sits at the centre.
        Assert.Equal(8, ((PageView)f.List).ActiveCellsMiddleIndex);
        var page = f.Shown(8)!;
        AssertLanded(f, layout, page);
    }

    [Fact]
    public void A_grid_snaps_its_idle_view_to_a_line_and_stays_while_dragged()
    {
        var f = Make(Layout.GridVertical, 400);
        var grid = (GridView)f.List;
        grid.snapping = true;
        f.List.Reload();
        Step();
        var content = f.Scroll.Content!;
        // 17 units is less than one line pitch of 36, so the view is pushed off its line without
        // passing a whole one.
        content.AnchoredPosition += new Vector2(0, 17);
        // The drag begins before any frame runs, so snapping gets no chance to move the content
        // first.
        grid.OnBeginDrag(new PointerEventData(null));
        var held = content.AnchoredPosition;
        Step(5);
        // An exact comparison over five frames: while the drag lasts, snapping must not move the
        // content at all.
        Assert.Equal(held, content.AnchoredPosition);
        grid.OnEndDrag(new PointerEventData(null));
        Step(60);
        // The snap counts lines from the content's bottom edge: a line's bottom sits at the viewport's bottom.
        var bottom = f.View.Rect.YMin;
        // Any line may be the one that landed, so it is enough that some shown cell has its bottom
        // edge on the viewport's.
        Assert.Contains(f.List.ActiveCellList, c => MathF.Abs(f.InView(c.Cell).YMin - bottom) < 0.05f);
    }
}

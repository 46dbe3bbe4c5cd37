/*
 * Checks how a PageView lays out, centres, scales and swipes its pages, and how the list's adapter
 * pools its cells. Pages builds the list fixture around a PageView in either direction; a test
 * then adjusts the settings, reloads the list and steps the engine before it reads positions. The
 * pool test skips the reload and calls the adapter's Spawn and Free directly.
 */
using System.Numerics;
using Corvane;
using Vexa;
using Vexa.UI;

namespace Game.Tests.UI.Lists;

/// <summary>The page view's sizes, middle page, page scaling and swipes, and the adapter's pool of free cells.</summary>
public sealed class PageViewTests : Game.Tests.Core.EngineTest
{
    static ListFixture Pages(out PageView page, int count = 5, bool vertical = false)
    {
        // The fixture creates the view inside its callback, so this local carries it out; a lambda
        // can't assign an out parameter.
        PageView? made = null;
        var f = new ListFixture(o =>
        {
            made = o.AddComponent<PageView>();
            made.pageDirection = vertical ? PageView.PageDirectionEnum.Vertical : PageView.PageDirectionEnum.Horizontal;
            made.pageSize = vertical ? new Vector2(300, 500) : new Vector2(400, 300);
            made.spacing = 20;
            made.scaleRange = 0;
            return made;
        }, vertical ? new Vector2(300, 700) : new Vector2(600, 300), vertical, count, new Vector2(10, 10));
        page = made!;
        return f;
    }

    [Fact]
    public void Five_pages_of_400_in_a_600_view_make_2280_and_centre_page_0_at_the_start()
    {
        var f = Pages(out var page);
        f.List.Reload();
        Step();
        // Five pages of 400 and four gaps of 20 make 2080. A margin of (600 - 400) / 2 = 100 at
        // each end lets the first and last page reach the centre, which gives 2280.
        Assert.Equal(2280f, f.Scroll.Content!.Rect.Width);
        f.Scroll.NormalizedPosition = Vector2.Zero;
        Step(2);
        Assert.Equal(f.View.Rect.Center.X, f.InView(f.Shown(0)!).Center.X, 2);
        // Halfway is an offset of (2280 - 600) / 2 = 840, so the view's centre lies at 1140, and
        // page 2 runs from 940 to 1340 around it.
        f.Scroll.NormalizedPosition = new Vector2(0.5f, 0);
        Step(2);
        Assert.Equal(2, page.ActiveCellsMiddleIndex);
    }

    [Fact]
    public void A_vertical_page_view_centres_its_pages_across()
    {
        var f = Pages(out _, vertical: true);
        f.List.Reload();
        Step();
        var shown = f.List.ActiveCellList;
        Assert.NotEmpty(shown);
        // 150 is half the view's width of 300.
        foreach (var c in shown)
            Assert.Equal(150f, RectTransform.Of(c.Cell).AnchoredPosition.X);
    }

    [Fact]
    public void Pages_shrink_with_their_distance_from_the_centre_but_not_below_the_page_scale()
    {
        var f = Pages(out var page, count: 20);
        page.scaleRange = 200;
        page.pageScale = 0.7f;
        f.List.Reload();
        Step();
        f.Scroll.NormalizedPosition = Vector2.Zero;
        Step(2);
        // Page 0 centred; the viewport's centre at 300: move by 50 and the page is 50 away.
        f.Scroll.Content!.AnchoredPosition += new Vector2(-50, 0);
        Step(2);
        // The 0.8 equals 200 / (200 + 50), the range against the range plus the distance.
        Assert.Equal(0.8f, f.Shown(0)!.Transform.LocalScale.X, 3);
        // The two moves add up to a distance of 200, where the scale has reached its lower limit
        // of 0.7.
        f.Scroll.Content!.AnchoredPosition += new Vector2(-150, 0);
        Step(2);
        Assert.Equal(0.7f, f.Shown(0)!.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// A speed of 5 is not enough and 6 is. A positive speed leads to the page before in both
    /// directions, and an expected -1 stands for no jump.
    /// </summary>
    [Theory]
    [InlineData(false, 6f, 2)]
    [InlineData(false, -6f, 4)]
    [InlineData(false, 5f, -1)]
    [InlineData(true, 6f, 2)]
    public void A_fast_swipe_along_the_pages_jumps_one_page_from_the_middle(bool vertical, float velocity, int expected)
    {
        var f = Pages(out var page, count: 8, vertical: vertical);
        f.Adapter.highSensitivity = true;
        f.List.Reload();
        page.JumpToIndex(3);
        Step();
        Assert.Equal(3, page.ActiveCellsMiddleIndex);
        f.Scroll.Velocity = vertical ? new Vector2(0, velocity) : new Vector2(velocity, 0);
        f.Adapter.OnEndDrag(new PointerEventData(null));
        if (expected < 0)
        {
            Assert.False(page.IsJumping);
            return;
        }
        Assert.True(page.IsJumping);
        // The speed set by hand is cleared, so that the scroll's own motion does not mix with the
        // jump during the steps.
        f.Scroll.Velocity = Vector2.Zero;
        Step(30);
        Assert.Equal(expected, page.ActiveCellsMiddleIndex);
    }

    [Fact]
    public void A_cell_handed_back_to_a_full_pool_is_destroyed_with_an_error()
    {
        using var logs = new Game.Tests.Core.LogCapture();
        var f = Pages(out _);
        var cells = new List<SceneObject>();
        // One cell more than the pool holds, so the last one handed back finds it full.
        for (int i = 0; i < PageViewSimpleDelegate.MaxFreeGameObjCount + 1; i++)
            cells.Add(f.Adapter.Spawn());
        Assert.All(cells, c => Assert.True(c.ActiveSelf));
        foreach (var c in cells)
            f.Adapter.Free(c);
        Assert.Equal(PageViewSimpleDelegate.MaxFreeGameObjCount, f.Adapter.FreeCount);
        Assert.Contains(logs.Errors, e => e.Contains("MaxFreeGameObjCount = 100, need expanded !", StringComparison.Ordinal));
        // The destruction of the refused cell is checked after a step; the cells that were kept
        // are only switched off.
        Step();
        Assert.False(cells[^1].IsAlive);
        Assert.False(cells[0].ActiveSelf);
        // The pool hands out the cell it took in last: cells[^1] was refused, so that is
        // cells[^2].
        Assert.Same(cells[^2], f.Adapter.Spawn());
    }

    [Fact]
    public void A_failing_refresh_is_logged_and_the_cell_still_shows()
    {
        using var logs = new Game.Tests.Core.LogCapture();
        var f = Pages(out _);
        // The throwing callback goes in before the reload, so the first fill of the cells runs
        // into it.
        f.Adapter.CellRefreshDel = (i, go) => throw new InvalidOperationException("bad cell " + i);
        f.List.Reload();
        Step();
        Assert.NotEmpty(f.List.ActiveCellList);
        Assert.Contains(logs.Errors, e => e.Contains("bad cell", StringComparison.Ordinal));
    }
}

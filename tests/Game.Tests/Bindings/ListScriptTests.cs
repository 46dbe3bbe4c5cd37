/*
 * Fills scrollers and page views from Lua functions and checks the cells, sizes and page numbers
 * that result. The scene is built in C# and handed over as globals; the script then binds its
 * functions and asks for a reload or a jump. Functions are kept in locals where they must be
 * removed again, since removal needs the same function that was added. Later checks make sure that
 * removed handlers no longer take part.
 */
using System.Numerics;
using Corvane;
using Engine.Tests.UI;
using Vexa;
using Vexa.UI;

namespace Game.Tests.Bindings;

/// <summary>The virtualised scroller and its script sources, list cells, page scrolls and page views as scripts fill and page them.</summary>
public sealed class ListScriptTests : LuaEngineTest
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this registration runs
    /// repeatedly.
    /// </summary>
    public ListScriptTests() => UISerializers.Register();

    (CellScroller Scroller, ListViewSimpleDelegate Source) Scroller()
    {
        // Builds a vertical scroller with a 100 by 100 view and a template cell 30 high. The
        // scroll rect receives its content and viewport before the CellScroller is added beside
        // it. Both scroller and source are also published as Lua globals, so callers need the
        // returned pair just for checks from C#.
        var canvas = UITestScene.Canvas();
        var view = UITestScene.Rect("view", canvas.Transform, Vector2.Zero, new Vector2(100, 100)).SceneObject;
        var scroll = view.AddComponent<ScrollRect>();
        var content = UITestScene.Rect("content", view.Transform, Vector2.Zero, new Vector2(100, 100));
        scroll.Content = content;
        scroll.Viewport = RectTransform.Of(view);
        scroll.Horizontal = false;
        var scroller = view.AddComponent<CellScroller>();
        var source = view.AddComponent<ListViewSimpleDelegate>();
        var template = UITestScene.Rect("cell", canvas.Transform, Vector2.Zero, new Vector2(100, 30)).SceneObject;
        template.AddComponent<ListViewCell>();
        // The template is a model for copies, so it is switched off to keep it from showing as a
        // cell itself.
        template.SetActive(false);
        source.CellPrefab = template.GetComponent<ListViewCell>();
        Lua.State.SetGlobal("scroller", scroller);
        Lua.State.SetGlobal("source", source);
        return (scroller, source);
    }

    [Fact]
    public void A_script_fills_the_scroller_through_the_simple_source_and_reads_its_cells()
    {
        var (scroller, _) = Scroller();
        // Lets the new components go through one frame before the script asks for a reload.
        HeadlessEngine.Step();
        // The three source functions are bound before ReloadData, which needs the count and sizes
        // to lay out cells. The refresh function also sets refreshCell on the cell it receives, so
        // RefreshActiveCellViews has something to call later.
        Lua.Run("""
            refreshed = {}
            local count = function() return 20 end
            local size = function(i) return 30 end
            local refresh = function(cell, data, index) refreshed[#refreshed + 1] = data; cell.refreshCell = function() end end
            source:add_NumberOfCellsDel(count)
            source:add_CellSizeDel(size)
            source:add_CellRefreshDel(refresh)
            scroller.ScrollDirection = 0
            scroller.Spacing = 2
            scroller:ReloadData(0)
            shape = scroller.NumberOfCells .. ' ' .. scroller.Spacing .. ' ' .. scroller.ScrollDirection .. ' ' .. tostring(scroller.ScrollRect ~= nil)
            size_total = scroller.ScrollSize
            scroller.ScrollPosition = 64
            at = scroller.ScrollPosition
            scroller:JumpToDataIndex(10, 0, 0, true, 0, 0)
            tweening = scroller.IsTweening
            scroller:RefreshActiveCellViews()
            made = source:CreateCell()
            made_cell = made.DataIndex .. ' ' .. made.CellIndex
            reused = source:GetCellView(scroller, 0, 0)
            reused_ok = reused ~= nil
            fresh = scroller:GetCellView(made)
            source:remove_NumberOfCellsDel(count)
            source:remove_CellSizeDel(size)
            source:remove_CellRefreshDel(refresh)
            unbound = source.NumberOfCellsDel == nil and source.CellSizeDel == nil and source.CellRefreshDel == nil
            """);
        Assert.Equal($"20 2 {(int)CellScroller.ScrollDirectionEnum.Vertical} true", Lua.Global("shape"));
        // Twenty cells of 30 with 19 gaps of 2 come to 638. Even without the 100 of the view
        // itself, 538 remain, so the bound of 500 holds either way.
        Assert.True((double)Lua.Global("size_total")! > 500);
        // 64 is the start of the third cell: two cells of 30 plus two gaps of 2.
        Assert.Equal(64.0, (double)Lua.Global("at")!, 3);
        // The jump was given a time of 0, so it is done at once and leaves no tween running.
        Assert.Equal(false, Lua.Global("tweening"));
        // A cell with its gap takes 32, so the view of 100 shows at least three.
        Assert.True((double)Lua.Eval("#refreshed")! >= 3);
        // A cell made by hand has not been placed in the list, so both its indexes are -1.
        Assert.Equal("-1 -1", Lua.Global("made_cell"));
        Assert.Equal(true, Lua.Global("reused_ok"));
        Assert.NotNull(Lua.Global("fresh"));
        Assert.Equal(true, Lua.Global("unbound"));
        Assert.Equal(20, scroller.NumberOfCells);
    }

    [Fact]
    public void A_script_source_made_from_the_plain_delegate_answers_through_its_fields()
    {
        var (scroller, _) = Scroller();
        // This one cell is what the script's cellViewDel returns for every index, which lets the
        // test compare it by identity.
        var cell = scroller.SceneObject.AddComponent<ListViewCell>();
        Lua.State.SetGlobal("cell", cell);
        Lua.Run("""
            plain = ListViewDelegate.New()
            local sizes = function(i) return 10 + i end
            plain.cellViewSizeDel = sizes
            plain.cellViewDel = function(s, data, index) return cell end
            got_cell = plain:GetCellView(scroller, 3, 0) == cell
            size3 = plain:GetCellViewSize(scroller, 3)
            local n = function() return 4 end
            plain:add_numberOfCellsDel(n)
            plain:remove_numberOfCellsDel(n)
            local extra = function(i) return 1 end
            plain:add_cellViewSizeDel(extra)
            plain:remove_cellViewSizeDel(extra)
            local other = function(s, d, i) return cell end
            plain:add_cellViewDel(other)
            plain:remove_cellViewDel(other)
            still = plain:GetCellViewSize(scroller, 1)
            refreshed = 0
            cell.refreshCell = function() refreshed = refreshed + 1 end
            local again = function() refreshed = refreshed + 10 end
            cell:add_refreshCell(again)
            cell:remove_refreshCell(again)
            """);
        // Calls the refresh from C#, so the Lua function in the field is reached through the
        // cell's own code.
        cell.RefreshCellView();
        Assert.Equal(true, Lua.Global("got_cell"));
        // The size function returns 10 + i, so index 3 gives 13.
        Assert.Equal(13.0, Lua.Global("size3"));
        // For index 1 the original function gives 10 + 1 = 11. A combined delegate returns the
        // value of its last handler, so an extra function left behind would have given 1.
        Assert.Equal(11.0, Lua.Global("still"));
        // The removed handler adds 10, so a total of 1 shows that just the assigned function ran.
        Assert.Equal(1.0, Lua.Global("refreshed"));
    }

    [Fact]
    public void A_script_pages_at_once_and_stops_hearing_page_jumps()
    {
        var first = new SceneObject("Paged");
        first.AddComponent<ScrollRect>();
        first.AddComponent<GridView>();
        var pages = first.AddComponent<ListViewPageScroll>();
        var second = new SceneObject("Paged2");
        second.AddComponent<ScrollRect>();
        second.AddComponent<GridView>();
        var pages2 = second.AddComponent<ListViewPageScroll2>();
        Lua.State.SetGlobal("pages", pages);
        Lua.State.SetGlobal("pages2", pages2);
        // Set before the script runs, because this pager has no page toggles and is driven by the
        // jumps that do without them.
        pages2.withoutToggle = true;
        // Capturing starts before the script, since the refused jump is logged while it runs.
        using var log = new Core.LogCapture();
        Lua.Run("""
            heard = 0
            local on_jump = function() heard = heard + 1 end
            pages2:add_JumpToPageEvent(on_jump)
            pages2:SetPageCount(5)
            pages2:JumpToPageImmidateWithoutToggle(4)
            now2 = pages2:GetNowPage()
            pages2:remove_JumpToPageEvent(on_jump)
            pages2:JumpToPageImmidateWithoutToggle(1)
            -- Without page toggles an immediate jump is refused (and logged) and the page stays.
            pages2:JumpToPageImmidate(3)
            now3 = pages2:GetNowPage()
            pages:SetPageCount(5)
            pages:JumpToPageImmidate(3)
            now = pages:GetNowPage()
            """);
        // The jump to page 4 is heard; the jump to page 1 comes after the handler was removed.
        Assert.Equal(1.0, Lua.Global("heard"));
        Assert.Equal(4.0, Lua.Global("now2"));
        // The refused jump to page 3 leaves the page at 1, where the last accepted jump put it.
        Assert.Equal(1.0, Lua.Global("now3"));
        // On ListViewPageScroll the page still reads 0 straight after the jump, and no frame is
        // stepped in between.
        Assert.Equal(0.0, Lua.Global("now"));
        Assert.Contains("[ListViewPageScroll2] JumpToPageImmidate出Bug了!!!", log.Errors);
    }

    [Fact]
    public void A_script_binds_page_and_list_view_callbacks_and_reads_the_middle_page()
    {
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        var scrollObj = new SceneObject("Pages");
        scrollObj.Transform.SetParent(root.Transform, false);
        RectTransform.Of(scrollObj).SizeDelta = new Vector2(100, 100);
        var scroll = scrollObj.AddComponent<ScrollRect>();
        var content = new SceneObject("Content");
        content.Transform.SetParent(scrollObj.Transform, false);
        scroll.Content = RectTransform.Of(content);
        var view = scrollObj.AddComponent<PageView>();
        var adapter = scrollObj.AddComponent<PageViewSimpleDelegate>();
        var template = new SceneObject("Page");
        // The template stays inactive and serves as the prefab from which the adapter makes its
        // pages.
        template.SetActive(false);
        adapter.cellPrefab = template;
        Lua.State.SetGlobal("view", view);
        Lua.State.SetGlobal("adapter", adapter);
        // Pages are given the same 100 by 100 size as the view, so one page fills it. The
        // callbacks must be in place before Reload, which asks for the count and sizes.
        Lua.Run("""
            local count = function() return 5 end
            local refresh = function(index, cell) cell.Name = 'page' .. index end
            adapter:add_NumberOfCellsDel(count)
            adapter:add_CellRefreshDel(refresh)
            local sizes = function(i) return Vexa.Vector2.New(100, 100) end
            view:add_GetCellSizeDel(sizes)
            view:Reload()
            """);
        // Gives the reload a few frames to take effect before the middle page is read.
        HeadlessEngine.Step(3);
        // The functions were locals of the earlier script and are out of reach here. The handlers
        // are therefore removed by reading each slot and passing its value back, which works only
        // if a delegate survives the trip through Lua as the same handler.
        Lua.Run("""
            middle = view.ActiveCellsMiddleIndex
            adapter:remove_NumberOfCellsDel(adapter.NumberOfCellsDel)
            adapter:remove_CellRefreshDel(adapter.CellRefreshDel)
            view:remove_GetCellSizeDel(view.GetCellSizeDel)
            unbound = adapter.NumberOfCellsDel == nil and adapter.CellRefreshDel == nil and view.GetCellSizeDel == nil
            """);
        // The view has not been scrolled since the reload, so the first page, index 0, is in the
        // middle.
        Assert.Equal(0.0, Lua.Global("middle"));
        Assert.Equal(true, Lua.Global("unbound"));
    }
}

/*
 * Drives the list views, extension functions and small services from Lua and checks the results
 * from C#. Each test builds scene objects in C#, publishes them to the script as globals, runs a
 * Lua chunk, and then asserts on script globals or on the C# objects the script changed. The
 * constructor starts the headless engine before the Lua game, and Dispose takes them down in
 * reverse. Where a result is read after layout, the test steps the engine once between the script
 * and the assertion.
 */
using System.Numerics;
using Corvane;
using Vexa;
using Vexa.UI;

namespace Game.Tests.Bindings;

/// <summary>The UI parts as scripts meet them: list adapters filled from Lua, the extension methods, the small services.</summary>
public sealed class UIScriptTests : IDisposable
{
    readonly LuaGame lua;

    /// <summary>
    /// The engine has to run and the UI serializers have to be registered before the Lua game is
    /// created, because the tests use engine objects from scripts straight away.
    /// </summary>
    public UIScriptTests()
    {
        HeadlessEngine.Start();
        UISerializers.Register();
        lua = new LuaGame();
    }

    /// <summary>
    /// The Lua state goes first, while the engine its globals refer to still runs. The order group
    /// manager is a static instance that outlives the test object, so it is told to stop here as
    /// well.
    /// </summary>
    public void Dispose()
    {
        lua.Dispose();
        OverrideOrderGroupMgr.Instance.OnGameStop();
        HeadlessEngine.Stop();
    }

    [Fact]
    public void A_script_fills_a_grid_through_the_adapter_and_reads_the_shown_cells_in_order()
    {
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        var scrollObj = new SceneObject("Scroll");
        scrollObj.Transform.SetParent(root.Transform, false);
        // The 200 by 100 viewport holds two columns of 100 and two rows of 50, so four cells fill
        // it exactly. That is where the lower bound of 4 in the last assertion comes from.
        RectTransform.Of(scrollObj).SizeDelta = new Vector2(200, 100);
        var scroll = scrollObj.AddComponent<ScrollRect>();
        var content = new SceneObject("Content");
        content.Transform.SetParent(scrollObj.Transform, false);
        scroll.Content = RectTransform.Of(content);
        var grid = scrollObj.AddComponent<GridView>();
        grid.scrollDirection = GridView.ScrollDirectionEnum.Vertical;
        grid.arrangeCount = 2;
        grid.cellSize = new Vector2(100, 50);
        var adapter = scrollObj.AddComponent<PageViewSimpleDelegate>();
        var template = new SceneObject("Cell");
        // The template is made inactive so that it does not itself count as a visible cell; the
        // adapter only uses it as the prefab.
        template.SetActive(false);
        adapter.cellPrefab = template;
        lua.State.SetGlobal("adapter", adapter);
        lua.State.SetGlobal("grid", grid);
        // The delegates must be set before Reload, which needs the cell count and the refresh
        // function. Index 500 is even, so with two columns it starts row 250 and becomes the first
        // shown cell; 501 would sit second in that row.
        lua.Run("""
            adapter.NumberOfCellsDel = function() return 1000 end
            adapter.CellRefreshDel = function(index, cell) cell.Name = "item" .. index end
            reloaded = false
            grid:Reload(function() reloaded = true end)
            grid:JumpToIndex(500)
            """);
        // One step lets the reload and the jump take effect before the script reads the active
        // cells.
        HeadlessEngine.Step();
        Assert.Equal(true, lua.Global("reloaded"));
        lua.Run("""
            local cells = grid.ActiveCells
            first = cells[0].Name
            count = cells.Length
            """);
        Assert.Equal("item500", lua.Global("first"));
        // Only a minimum is asserted, since the view may keep more cells active than the four that
        // fit.
        Assert.True((double)lua.Global("count")! >= 4);
    }

    [Fact]
    public void A_linear_list_takes_its_cell_sizes_from_a_script()
    {
        var scrollObj = new SceneObject("Scroll");
        // A viewport smaller than the list: the content takes the list's own size.
        RectTransform.Of(scrollObj).SizeDelta = new Vector2(5, 5);
        var scroll = scrollObj.AddComponent<ScrollRect>();
        var content = new SceneObject("Content");
        content.Transform.SetParent(scrollObj.Transform, false);
        scroll.Content = RectTransform.Of(content);
        var linear = scrollObj.AddComponent<LinearView>();
        linear.scrollDirection = LinearView.ScrollDirectionEnum.Vertical;
        var adapter = scrollObj.AddComponent<PageViewSimpleDelegate>();
        adapter.cellPrefab = new SceneObject("Cell");
        lua.State.SetGlobal("adapter", adapter);
        lua.State.SetGlobal("list", linear);
        // The size function gets zero-based indexes: 20, 30 and 40 add up to the expected height
        // of 90, whereas indexes from one would give 120. The width of 10 is the same for each
        // cell.
        lua.Run("""
            adapter.NumberOfCellsDel = function() return 3 end
            adapter.CellRefreshDel = function(index, cell) end
            list.GetCellSizeDel = function(index) return Vexa.Vector2.New(10, 20 + index * 10) end
            list:Reload()
            """);
        HeadlessEngine.Step();
        Assert.Equal(new Vector2(10, 90), RectTransform.Of(content).Rect.Size);
    }

    [Fact]
    public void A_scroller_cell_size_from_a_script_is_a_whole_number()
    {
        var obj = new SceneObject("Scroller");
        var scroller = obj.AddComponent<CellScroller>();
        var source = obj.AddComponent<ListViewSimpleDelegate>();
        lua.State.SetGlobal("source", source);
        lua.State.SetGlobal("scroller", scroller);
        // Lua returns 55.9 and the script reads back 55, so the fraction is cut off on the way
        // through the source; rounding would have given 56.
        lua.Run("source.CellSizeDel = function(i) return 55.9 end size = source:GetCellViewSize(scroller, 0)");
        Assert.Equal(55.0, lua.Global("size"));
    }

    [Fact]
    public void Scripts_call_the_extension_functions_as_methods()
    {
        var obj = new SceneObject("Root");
        var child = new SceneObject("Child");
        child.Transform.SetParent(obj.Transform, false);
        var grandchild = new SceneObject("Grandchild");
        grandchild.Transform.SetParent(child.Transform, false);
        var button = new SceneObject("Button").AddComponent<Button>();
        var rect = RectTransform.Of(new SceneObject("Rect"));
        rect.SizeDelta = new Vector2(100, 20);
        // The position and scale are both away from their neutral values, so the centre of 60
        // shows that the position counts and the later scale of one shows that Reset did
        // something.
        rect.Transform.LocalPosition = new Vector3(60, 0, 0);
        rect.Transform.LocalScale = new Vector3(2, 2, 2);
        lua.State.SetGlobal("obj", obj);
        lua.State.SetGlobal("button", button);
        lua.State.SetGlobal("rect", rect);
        // The centre has to be read before Reset, which changes the transform it is computed from.
        lua.Run("""
            clicks = ""
            button:AddClickListener(function() clicks = clicks .. "a" end)
            button:AddClickListener(function() clicks = clicks .. "b" end)
            obj:SetLayerRecursively(7)
            center = rect:GetWorldCenter().x
            rect:Reset()
            """);
        button.OnClick.Invoke();
        // The second AddClickListener replaces the first: a single invoke appends only "b", where
        // two live listeners would have left "ab".
        Assert.Equal("b", lua.Global("clicks"));
        // The grandchild is two levels below the object the script named, so this fails if only
        // direct children are visited.
        Assert.Equal(7, grandchild.Layer);
        Assert.Equal(60.0, (double)lua.Global("center")!, 3);
        Assert.Equal(Vector3.One, rect.Transform.LocalScale);
    }

    [Fact]
    public void Scripts_reach_the_sorting_effect_and_page_scroll_surfaces()
    {
        var fx = new SceneObject("fx").AddComponent<UIEffect>();
        var model = new SceneObject("model").AddComponent<UI3DModel>();
        lua.State.SetGlobal("fx", fx);
        lua.State.SetGlobal("model", model);
        // The calls go through global names, namespaced names and a static instance, so the chunk
        // also checks that each of these routes resolves in Lua.
        lua.Run("""
            fx.isOffZTest = true
            model:SetIsGrey(true)
            Corvane.OverrideOrderGroupMgr.Instance:SetGroupCanvasOrderInterval(80)
            Corvane.EffectOrderGroup.OnGameStop()
            UtilV3d.CacheData("k", "v")
            cached = UtilV3d.GetCacheData("k")
            """);
        Assert.True(fx.isOffZTest);
        Assert.True(model.IsGray);
        Assert.Equal(80, OverrideOrderGroupMgr.Instance.GroupCanvasOrderInterval);
        Assert.Equal("v", lua.Global("cached"));
        // The interval lives in a static manager shared with other tests, so 60 is put back after
        // the script's 80.
        OverrideOrderGroupMgr.Instance.SetGroupCanvasOrderInterval(60);
    }

    [Fact]
    public void Scripts_hear_page_jumps_make_scroller_sources_and_bind_adapters()
    {
        var obj = new SceneObject("Paged");
        obj.AddComponent<ScrollRect>();
        var grid = obj.AddComponent<GridView>();
        var pages = obj.AddComponent<ListViewPageScroll2>();
        // No toggles are built for the pages, so the page scroll is told to work without them.
        pages.withoutToggle = true;
        var section = new SceneObject("Section").AddComponent<AccordionElement>();
        lua.State.SetGlobal("pages", pages);
        lua.State.SetGlobal("section", section);
        lua.State.SetGlobal("plate", new SceneObject("Plate"));
        // The listener is added before the jump so that it can count it, and the page count is set
        // first so that page 2 exists. The source is created by the script itself, and its count
        // function is called with nil for the scroller, which the Lua function ignores.
        lua.Run("""
            heard = 0
            pages:add_JumpToPageEvent(function() heard = heard + 1 end)
            pages:SetPageCount(4)
            pages:JumpToPage(2)
            now = pages:GetNowPage()
            source = ListViewDelegate.New()
            source.numberOfCellsDel = function() return 7 end
            cells = source:GetNumberOfCells(nil)
            section:Refresh()
            adapter = SafeAreaAdpater.Bind(plate)
            """);
        Assert.Equal(1.0, lua.Global("heard"));
        Assert.Equal(2.0, lua.Global("now"));
        Assert.Equal(7.0, lua.Global("cells"));
        Assert.NotNull(lua.Global("adapter"));
        // No engine step has run since the jump, so the grid is still on its way although
        // GetNowPage already answers 2.
        Assert.True(grid.IsJumping);
    }
}

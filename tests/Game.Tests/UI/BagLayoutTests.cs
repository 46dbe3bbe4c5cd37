/*
 * Opens the bag window from the built demo bundles, lets its Lua script fill it, and checks the
 * grid, the pages, the sections and the close button. The constructor prepares one Lua state with
 * the bindings and the BagView global; Open then loads the bundles, instantiates the layout and
 * hands it to BagView.show. Tests find widgets by name through UINameTable and advance frames with
 * the local Step. Dispose closes Lua first, then unloads the bundles.
 */
using Corvane;
using Engine.Tests.UI;
using System.Numerics;
using Vexa;
using Vexa.Script;
using Vexa.UI;

namespace Game.Tests.UI;

/// <summary>The demo's bag window out of its built bundle, filled by its script: ten thousand items, pages and sections.</summary>
public sealed class BagLayoutTests : Game.Tests.Core.EngineTest, IClassFixture<DemoContent>
{
    readonly DemoContent content;
    readonly List<AssetBundle> bundles = new();
    readonly LuaState lua = new(BindyReRegister.Register);

    public BagLayoutTests(DemoContent content)
    {
        this.content = content;
        UISerializers.Register();
        GameLuaBinder.Register(lua);
        UIExtensionMethods.Install(lua);
        lua.Start();
        // Empty log functions stand in as globals before the view script loads, so calls to them
        // do nothing here.
        lua.DoString("function print_log(...) end function print_error(...) end");
        // The script is wrapped in a function called at once, so that the table it returns becomes
        // the BagView global. The line break before "end" keeps a closing line comment in the
        // script from swallowing it.
        lua.DoString("BagView = (function()\n" + content.Script("game/bag_view.lua") + "\nend)()", "bag_view");
        Glimr.SRPTime.Reset();
    }

    public override void Dispose()
    {
        lua.Dispose();
        foreach (var b in bundles)
            b.Unload(true);
        Glimr.SRPTime.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Hides the base Step so that the SRPTime frame counter rises by one ahead of each engine
    /// frame; calling the base version directly would leave that counter standing still.
    /// </summary>
    static new void Step(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            Glimr.SRPTime.frameCount++;
            Game.Tests.Core.EngineTest.Step();
        }
    }

    SceneObject Open()
    {
        // The order matters: "ui/bag" comes last because the layout is loaded from bundles[^1]. A
        // bundle that is already loaded is reused instead of being loaded twice.
        foreach (var name in new[] { "ui/common", "fonts/cjk", "ui/bag" })
        {
            var b = AssetBundle.FindLoaded(name) ?? AssetBundle.LoadFromFile(content.BundlePath(name), name)!;
            bundles.Add(b);
        }
        var canvas = UITestScene.Canvas();
        var root = bundles[^1].LoadAsset<TemplateAsset>("bag")!.Instantiate(canvas.Transform);
        lua.SetGlobal("layout", root);
        lua.DoString("BagView.show(layout)");
        // The rest of the frame the layout opened in lays it out.
        Canvas.ForceUpdateCanvases();
        Step(2);
        return root;
    }

    [Fact]
    public void The_grid_shows_the_items_in_view_numbered_and_scrolling_to_the_end_reuses_a_screen_of_cells()
    {
        var root = Open();
        var names = root.GetComponent<UINameTable>()!;
        var gridObj = names.Find("Grid")!;
        var grid = gridObj.GetComponent<GridView>()!;
        var scroll = gridObj.GetComponent<ScrollRect>()!;
        Assert.Equal(10_000, grid.CellCount);
        // From the top: the first item first.
        var first = grid.ActiveCells[0];
        Assert.Equal("1", first.GetComponent<UINameTable>()!.Find("Count")!.GetComponent<Text>()!.Content);
        int shown = grid.ActiveCellList.Count;
        Assert.InRange(shown, 20, 35);
        var made = new HashSet<SceneObject>();
        // Scrolls from the top (1) to the end (0) in 41 positions, with two frames at each for the
        // grid to settle.
        for (int s = 0; s <= 40; s++)
        {
            scroll.VerticalNormalizedPosition = 1 - s / 40f;
            Step(2);
            foreach (var c in grid.ActiveCellList)
            {
                made.Add(c.Cell);
                // A reused cell must be refilled for its new index: index 0 shows "1" and index
                // 9,999 shows "10000".
                Assert.Equal((c.Index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), c.Cell.GetComponent<UINameTable>()!.Find("Count")!.GetComponent<Text>()!.Content);
            }
        }
        Assert.Contains(grid.ActiveCellList, c => c.Index == 9_999);
        // Counts the distinct cell objects seen on the way. With 30 shown at first, at most 70 may
        // appear for the 10,000 items, which proves that cells are recycled.
        Assert.InRange(made.Count, shown, 2 * shown + 10);
    }

    [Fact]
    public void The_pages_show_their_categories_and_the_first_section_is_open()
    {
        var root = Open();
        var names = root.GetComponent<UINameTable>()!;
        var pages = names.Find("Pages")!.GetComponent<PageView>()!;
        Assert.Equal(5, pages.CellCount);
        Assert.Equal(0, pages.ActiveCellsMiddleIndex);
        var title = pages.ActiveCells[0].GetComponent<UINameTable>()!.Find("Title")!.GetComponent<Text>()!;
        Assert.Equal("武器", title.Content);
        var sections = names.Find("Sections")!.GetComponentInChildren<ToggleGroup>()!;
        var open = sections.GetFirstActiveToggle() as AccordionElement;
        Assert.NotNull(open);
        Assert.Equal("装备", open!.Name);
        Step(30);
        Assert.True(open.content!.SceneObject.ActiveSelf);
        Assert.True(RectTransform.Of(open.content.SceneObject).Rect.Height > 60);
    }

    [Fact]
    public void The_close_button_takes_the_window_away()
    {
        var root = Open();
        var close = root.GetComponent<UINameTable>()!.Find("Close")!.GetComponent<Corvane.UIEventBindClick>()!;
        // Calls the click handler directly, so no raycast or pointer position is involved.
        close.OnPointerClick(new PointerEventData(null));
        Step();
        Assert.False(root.IsAlive);
    }
}

/*
 * Checks `UINameTable`, which pairs names with scene objects, both from C# and from Lua scripts.
 * The tests read its two views of the same data: the ordered pair list behind `GetCount` and
 * `GetBindPair`, and the name map behind `Find` and `Lookup`. The two can differ in size, because
 * a repeated authored name stays in the list while the map holds one object for it. Tests that
 * need pairs start from the `Table` helper; the Lua tests then hand the table to a `LuaState` as a
 * global and compare what the script leaves in its own globals.
 */
using Corvane;
using Vexa;
using Vexa.Script;

namespace Game.Tests.UI;

public sealed class UINameTableTests : Game.Tests.Core.EngineTest
{
    /// <summary>
    /// Fills the table through `SetAuthoredBinds` rather than `Add`, so a test can pass the same
    /// name twice; `Add` would refuse the second pair.
    /// </summary>
    static UINameTable Table(params (string Name, SceneObject Widget)[] pairs)
    {
        var table = new SceneObject("Layout").AddComponent<UINameTable>();
        var binds = new List<UINameTable.BindPair>();
        foreach (var (name, widget) in pairs)
            binds.Add(new UINameTable.BindPair { Name = name, Widget = widget });
        table.SetAuthoredBinds(binds);
        return table;
    }

    [Fact]
    public void An_empty_table_finds_nothing()
    {
        var table = new SceneObject("Layout").AddComponent<UINameTable>();
        Assert.Null(table.Find("Slider"));
        // A null name is a plain miss: it returns null and does not throw, even when the table
        // holds nothing.
        Assert.Null(table.Find(null));
        Assert.Equal(0, table.GetCount());
        Assert.Empty(table.Lookup);
    }

    [Fact]
    public void Authored_pairs_are_found_by_exact_name_and_keep_their_order()
    {
        var slider = new SceneObject("slider");
        var title = new SceneObject("title");
        var table = Table(("Slider", slider), ("title", title));
        Assert.Equal(2, table.GetCount());
        Assert.Equal("Slider", table.GetBindPair(0).Name);
        Assert.Same(title, table.GetBindPair(1).Widget);
        Assert.Same(slider, table.Find("Slider"));
        // The authored name is "Slider" while the object itself is called "slider", so these
        // misses show two things: case counts, and the object's own name is not a key.
        Assert.Null(table.Find("slider"));
        Assert.Null(table.Find("SLIDER"));
        // The same answers after the map exists, and the map is built once.
        Assert.Equal(2, table.GetCount());
        Assert.Same(title, table.GetBindPair(1).Widget);
        // Getting the same instance twice is what shows the map is cached and not rebuilt on each
        // read.
        Assert.Same(table.Lookup, table.Lookup);
        // With two pairs the valid indexes are 0 and 1, so 2 and -1 are the nearest ones outside
        // on either side.
        Assert.Throws<ArgumentOutOfRangeException>(() => table.GetBindPair(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => table.GetBindPair(-1));
    }

    [Fact]
    public void Add_refuses_a_taken_name_and_appends_a_new_one()
    {
        var authored = new SceneObject("x");
        var other = new SceneObject("o");
        var table = Table(("x", authored));
        // A refused `Add` must change nothing: the authored object stays under "x" and the count
        // stays 1.
        Assert.False(table.Add("x", other));
        Assert.Same(authored, table.Find("x"));
        Assert.Equal(1, table.GetCount());
        Assert.True(table.Add("y", other));
        Assert.Same(other, table.Find("y"));
        Assert.Equal(2, table.GetCount());
        // The new pair goes to the end of the list: the count is now 2, so index 1 holds "y".
        Assert.Equal("y", table.GetBindPair(table.GetCount() - 1).Name);
        Assert.Same(other, table.GetBindPair(table.GetCount() - 1).Widget);
    }

    [Fact]
    public void A_repeated_authored_name_keeps_its_first_object_in_the_map()
    {
        var first = new SceneObject("a");
        var second = new SceneObject("b");
        var table = Table(("Close", first), ("Close", second));
        Assert.Same(first, table.Find("Close"));
        // The second pair loses only in the map; the list still counts both.
        Assert.Equal(2, table.GetCount());
    }

    [Fact]
    public void A_destroyed_widget_stays_and_reports_itself_dead()
    {
        var widget = new SceneObject("w");
        var table = Table(("W", widget));
        VexaObject.DestroyImmediate(widget);
        var found = table.Find("W");
        // The table does not drop entries for destroyed objects, so a caller has to check
        // `IsAlive`; a result that is not null does not mean a usable widget.
        Assert.NotNull(found);
        Assert.False(found.IsAlive);
    }

    [Fact]
    public void Scripts_find_add_count_and_read_pairs()
    {
        // Bindings are registered before `Start`, and the script runs only after it.
        using var lua = new LuaState(BindyReRegister.Register);
        GameLuaBinder.Register(lua);
        lua.Start();
        var slider = new SceneObject("SliderObject");
        var extra = new SceneObject("ExtraObject");
        var table = Table(("Slider", slider));
        // The global is not called "table" because the script needs Lua's own `table.concat`.
        lua.SetGlobal("names", table);
        lua.SetGlobal("extra", extra);
        // Pair indexes stay zero-based in Lua: after one successful `Add` the count is 2, and
        // `GetCount() - 1` reads index 1, "Extra". The final lines show that a script can also
        // construct a `BindPair` and set its name.
        lua.DoString("""
            local found = names:Find("Slider")
            local missing = names:Find("slider")
            local added = names:Add("Extra", extra)
            local again = names:Add("Extra", extra)
            local last = names:GetBindPair(names:GetCount() - 1)
            local pair = Corvane.UINameTable.BindPair()
            pair.Name = "made"
            result = table.concat({ found.name, tostring(missing), tostring(added), tostring(again),
                tostring(names:GetCount()), last.Name, last.Widget.name, pair.Name }, ",")
            """);
        Assert.Equal("SliderObject,nil,true,false,2,Extra,ExtraObject,made", lua.GetGlobal("result"));
    }

    [Fact]
    public void Scripts_read_the_map_by_index_count_and_contains()
    {
        var slider = new SceneObject("slider");
        // "Count" is chosen to clash with the map's own `Count` member, which wins under dot
        // access in the script.
        var table = Table(("Slider", slider), ("Count", new SceneObject("named like a member")));
        using var lua = new LuaState(BindyReRegister.Register);
        GameLuaBinder.Register(lua);
        lua.Start();
        lua.SetGlobal("names", table);
        // `TryGetValue` gives Lua two results, a flag and the widget. The extra parentheses around
        // the "Title" call cut them down to the flag, so `tostring` receives one argument.
        lua.DoString("""
            local map = names.Lookup
            found = map["Slider"].Name
            missing = map["slider"] == nil
            count, len = map.Count, #map
            has, hasNot = map:ContainsKey("Slider"), map:ContainsKey("Title")
            local ok, widget = map:TryGetValue("Slider")
            tried = tostring(ok) .. " " .. widget.Name .. " " .. tostring((map:TryGetValue("Title")))
            -- A key named like a member is reached through Get.
            shadowed = map:Get("Count").Name
            same = names.Lookup == map
            """);
        Assert.Equal("slider", lua.GetGlobal("found"));
        Assert.Equal(true, lua.GetGlobal("missing"));
        // Lua numbers reach C# as doubles, hence 2.0 and not 2.
        Assert.Equal(2.0, lua.GetGlobal("count"));
        Assert.Equal(2.0, lua.GetGlobal("len"));
        Assert.Equal(true, lua.GetGlobal("has"));
        Assert.Equal(false, lua.GetGlobal("hasNot"));
        Assert.Equal("true slider false", lua.GetGlobal("tried"));
        Assert.Equal("named like a member", lua.GetGlobal("shadowed"));
        Assert.Equal(true, lua.GetGlobal("same"));
    }
}

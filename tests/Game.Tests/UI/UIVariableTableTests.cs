/*
 * Checks `UIVariableTable` lookups and how a table starts the `UIVariableBind` components below
 * it. A bind belongs to the nearest table at or above its object, so a table's walk stops where a
 * nested table begins. Binding happens once per component, whether the table's walk or the
 * object's own wake-up comes first. `CountingBind` records the calls, partly in a static list
 * shared by its instances, which the constructor clears before each test.
 */
using Corvane;
using Vexa;

namespace Game.Tests.UI;

public sealed class UIVariableTableTests : Game.Tests.Core.EngineTest
{
    /// <summary>Records its start-ups and the table it found.</summary>
    sealed class CountingBind : UIVariableBind
    {
        /// <summary>
        /// Static so that one list shows the order in which binds on different objects start; the
        /// per-instance counters cannot show that.
        /// </summary>
        public static readonly List<string> Started = new();

        public int Binds;
        public int Unbinds;

        protected override void BindVariables()
        {
            Binds++;
            Started.Add(SceneObject.Name);
        }

        protected override void UnbindVariables() => Unbinds++;
    }

    public UIVariableTableTests() => CountingBind.Started.Clear();

    [Fact]
    public void Variables_are_found_by_exact_name_with_their_values()
    {
        var table = new SceneObject("T").AddComponent<UIVariableTable>();
        // "open" is authored twice, first true and last false; the lookup below returns true, so
        // the first one wins.
        table.SetAuthoredVariables([
            UIVariable.Of("open", true), UIVariable.Of("count", 5L), UIVariable.Of("speed", 1.5f),
            UIVariable.Of("title", "标题"), UIVariable.Of("icon", new AssetID("ui/icons", "star")), UIVariable.Of("open", false)]);
        Assert.True(table.FindVariable("open")!.BooleanValue);
        Assert.Equal(UIVariableType.Integer, table.FindVariable("count")!.Type);
        Assert.Equal(5L, table.FindVariable("count")!.IntegerValue);
        Assert.Equal(1.5f, table.FindVariable("speed")!.FloatValue);
        Assert.Equal("标题", table.FindVariable("title")!.StringValue);
        Assert.Equal(new AssetID("ui/icons", "star"), table.FindVariable("icon")!.AssetValue);
        Assert.Null(table.FindVariable("Open"));
        Assert.Null(table.FindVariable(null));
    }

    [Fact]
    public void A_table_starts_the_binds_above_a_nested_table_and_the_nested_table_starts_its_own()
    {
        // Built inactive so that the walk order is the tables' and not the objects' own wake-ups.
        var root = new SceneObject("root");
        root.SetActive(false);
        var outer = root.AddComponent<UIVariableTable>();
        var onRoot = root.AddComponent<CountingBind>();
        var a = Child(root, "a");
        var aBind = a.AddComponent<CountingBind>();
        var nested = Child(a, "nested");
        var inner = nested.AddComponent<UIVariableTable>();
        var nestedBind = nested.AddComponent<CountingBind>();
        var deep = Child(nested, "deep");
        var deepBind = deep.AddComponent<CountingBind>();

        // The walk binds "root", then "a", and stops at "nested" because that object carries its
        // own table. Binds on the nested object itself and below it are left for that table, so
        // their counters are still 0.
        UIVariableTable.InternalInitializeBinds(root.Transform);
        Assert.Equal(["root", "a"], CountingBind.Started);
        Assert.Equal(0, nestedBind.Binds);
        Assert.Equal(0, deepBind.Binds);
        Assert.Same(outer, aBind.VariableTable);

        // Activation wakes the objects. The two binds already started must stay at 1, and the two
        // nested ones go from 0 to 1, through the inner table.
        root.SetActive(true);
        Assert.Equal(1, onRoot.Binds);
        Assert.Equal(1, aBind.Binds);
        Assert.Equal(1, nestedBind.Binds);
        Assert.Equal(1, deepBind.Binds);
        Assert.Same(inner, deepBind.VariableTable);
        Assert.Same(inner, nestedBind.VariableTable);
        Assert.True(deepBind.Binded);

        // Destroying a bound object must run its unbind once and clear `Binded`, which can still
        // be read on the destroyed component.
        VexaObject.DestroyImmediate(deep);
        Assert.Equal(1, deepBind.Unbinds);
        Assert.False(deepBind.Binded);
    }

    [Fact]
    public void A_bind_that_wakes_before_its_table_is_bound_once()
    {
        var root = new SceneObject("root");
        var child = Child(root, "child");
        var bind = child.AddComponent<CountingBind>();
        // `BindVariables` runs on wake-up even with no table above, so an override must cope with
        // a null `VariableTable` and failed lookups.
        Assert.Equal(1, bind.Binds);
        Assert.Null(bind.VariableTable);
        Assert.Null(bind.FindVariable("x"));
        var table = root.AddComponent<UIVariableTable>();
        table.SetAuthoredVariables([UIVariable.Of("x", 1L)]);
        // Adding a table later does not bind again.
        Assert.Equal(1, bind.Binds);
        // The refresh makes the bind look for its table again, and lookups work from here on.
        bind.RefreshVariableTable();
        Assert.Same(table, bind.VariableTable);
        Assert.Equal(1L, bind.FindVariable("x")!.IntegerValue);
        Assert.Null(bind.FindVariable(""));
    }

    static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }
}

using Vexa.Script;
using Vexa.Script.Generated;

namespace Script.Tests;

/// <summary>Which members a bound class shows the scripts: engine callbacks and excluded names stay host-side.</summary>
public sealed class BindingSurfaceTests : IDisposable
{
    readonly LuaState lua = new();

    public BindingSurfaceTests()
    {
        ScriptTestsLuaBinder.Register(lua);
        lua.Start();
        lua.DoString("Ticker = Script.Tests.Bound.Ticker t = Ticker.Make() child = Script.Tests.Bound.ChildTicker()");
    }

    public void Dispose() => lua.Dispose();

    object? Eval(string expression)
    {
        lua.DoString("__result = " + expression);
        return lua.GetGlobal("__result");
    }

    [Theory]
    // An engine callback is not bound; one named for Lua is, and calls through.
    [InlineData("t.OnFrame == nil", true)]
    [InlineData("(function() t:OnLateFrame(); t:OnLateFrame(); return t.LateFrames end)()", 2.0)]
    // Excluded names, the constructors among them, are left out; the rest stays.
    [InlineData("Ticker.New == nil and t.Secret == nil", true)]
    [InlineData("t.Frames", 0.0)]
    // A callback inherited from an unbound base is left out too, the subclass's own members kept.
    [InlineData("child.OnFrame == nil and child.Own == 1 and child.Frames == 0", true)]
    public void Callbacks_and_excluded_members(string expression, object expected)
    {
        Assert.Equal(expected, Eval(expression));
    }

    [Fact]
    public void A_class_without_a_constructor_of_its_own_does_not_reach_its_bases()
    {
        lua.DoString("F = Script.Tests.Bound.FactoryShape");
        Assert.Equal(true, Eval("F.New == nil and Script.Tests.Bound.Shape.New ~= nil"));
        Assert.Equal("made", Eval("F.Make().Name"));
        // Inherited static members other than constructors still resolve through the base.
        Assert.Equal(true, Eval("F.Created ~= nil"));
        var e = Assert.Throws<LuaException>(() => lua.DoString("F()"));
        Assert.Contains("FactoryShape", e.LuaMessage);
    }
}

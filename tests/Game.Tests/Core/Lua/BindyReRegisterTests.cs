/*
 * Checks what BindyReRegister adds to a LuaState: a BindyProfile class whose calls have no effect,
 * and a lower-case name on engine objects that can be read and set. The tests put objects into Lua
 * globals, run short chunks and read the results back from globals.
 */
using Vexa;
using Vexa.Script;

namespace Game.Tests.Core.Lua;

public class BindyReRegisterTests : Game.Tests.Core.EngineTest
{
    /// <summary>
    /// Field initializers run before the base constructor, so this state exists before EngineTest
    /// sets itself up; GameLuaBinder adds its types afterwards in the constructor.
    /// </summary>
    readonly LuaState lua = new(BindyReRegister.Register);

    public BindyReRegisterTests() => GameLuaBinder.Register(lua);

    public override void Dispose()
    {
        lua.Dispose();
        base.Dispose();
    }

    [Fact]
    public void ProfilingClassDoesNothing()
    {
        // The global ok is assigned last, so it stays unset if one of the calls before it raises
        // an error.
        lua.DoString("local p = BindyProfile.New() BindyProfile.AddProfileBeginSample('flag') BindyProfile.AddProfileEndSample() ok = tostring(p) ~= nil");
        Assert.Equal(true, lua.GetGlobal("ok"));
    }

    [Fact]
    public void RenamingFromAScriptIsSeenByALaterRead()
    {
        var so = new SceneObject("before");
        lua.SetGlobal("so", so);
        lua.DoString("first = so.name; so.name = 'after'; second = so.name");
        Assert.Equal("before", lua.GetGlobal("first"));
        Assert.Equal("after", lua.GetGlobal("second"));
        Assert.Equal("after", so.Name);
    }

    [Fact]
    public void TheNameOfADestroyedObjectRaisesTheNilError()
    {
        var so = new SceneObject("gone");
        lua.SetGlobal("so", so);
        // Lua still holds the global after this, so the read goes through the binding of a dead
        // object and must raise a Lua error instead of returning a name.
        VexaObject.DestroyImmediate(so);
        var e = Assert.Throws<LuaException>(() => lua.DoString("local n = so.name"));
        Assert.Contains("attempt to index name on a nil value", e.LuaMessage);
    }

    [Fact]
    public void DerivedTypesSeeTheReRegisteredName()
    {
        var so = new SceneObject("holder");
        var dispatcher = so.AddComponent<EventDispatcher>();
        lua.SetGlobal("d", dispatcher);
        Assert.Equal("holder", (string?)LuaName("d"));
    }

    /// <summary>
    /// Passes the value out through the global __n, which the chunk assigns and GetGlobal then
    /// reads.
    /// </summary>
    object? LuaName(string global)
    {
        lua.DoString("__n = " + global + ".name");
        return lua.GetGlobal("__n");
    }
}

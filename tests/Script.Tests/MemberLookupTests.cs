/*
 * Tests how a bound instance finds its methods and properties, and whether members added later
 * reach instances that already exist. The constructor registers the classes and leaves one Circle
 * in the global c, which the tests share with their scripts. Most checks go through Eval, which
 * runs an expression in Lua and reads the answer back. The last test registers a native method by
 * hand, after the generated binder has run.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Script.Tests.Bound;
using Vexa.Script;
using Vexa.Script.Generated;
using static Vexa.Script.LuaApi;

namespace Script.Tests;

/// <summary>How instances find members: flat tables per class, methods read raw, properties on the instance itself.</summary>
public class MemberLookupTests : IDisposable
{
    readonly LuaState lua = new();

    public MemberLookupTests()
    {
        ScriptTestsLuaBinder.Register(lua);
        lua.Start();
        lua.DoString("Circle = Script.Tests.Bound.Circle Shape = Script.Tests.Bound.Shape c = Circle()");
    }

    public void Dispose() => lua.Dispose();

    object? Eval(string expression)
    {
        lua.DoString("__result = " + expression);
        return lua.GetGlobal("__result");
    }

    [Fact]
    public void InheritedMethodsSitInTheClassesOwnMethodsTable()
    {
        Assert.True(LuaState.RawMethodTables, "the frame layout of this Lua build did not check out");
        // A table here, not a function, means that Lua finds methods by itself without calling
        // into the host.
        Assert.Equal("table", Eval("type(getmetatable(c).__index)"));
        // rawget ignores metatables, so this holds only if the inherited method is stored in
        // Circle's own table.
        Assert.Equal(true, Eval("rawget(getmetatable(c).__index, 'BaseOnly') == Shape.BaseOnly"));
        Assert.Equal("base of shape", Eval("c:BaseOnly()"));
    }

    [Fact]
    public void PropertiesIndexersAndMissesOnTheInstance()
    {
        lua.DoString("c.Name = 'ring' c.Marks:Add(5) c.Marks[0] = 6");
        Assert.Equal("ring", Eval("c.Name"));
        Assert.Equal(6.0, Eval("c.Marks[0]"));
        // Writing to index 0 replaced the 5 that Add had put there, so the list still has one
        // item.
        Assert.Equal(1.0, Eval("c.Marks.Count"));
        // Each register position and a deep frame read the right instance.
        Assert.Equal("ring|shape|ring", Eval("(function(a, b, x, y, z) local d = Shape() return x.Name .. '|' .. d.Name .. '|' .. z.Name end)(1, 2, c, 3, c)"));
        Assert.Equal(true, Eval("c.NoSuchMember == nil"));
        Assert.Equal(4.0, Eval("Circle.MaxRadius / 250"));
    }

    [Fact]
    public void AMemberAScriptPutOnAClassTableLaterReachesTheInstances()
    {
        // rawset skips any __newindex handler. The function lands on the base table after c was
        // made, and c must find it all the same.
        lua.DoString("rawset(Shape, 'Later', function(self) return 'later ' .. self.Name end)");
        Assert.Equal("later shape", Eval("c:Later()"));
    }

    [Fact]
    public void APropertyReadThroughAnotherTableSaysSo()
    {
        // The read starts at t, which is a plain table, and only then moves on to c. It has to
        // fail with a clear message, not return a wrong value.
        var e = Assert.Throws<LuaException>(() => lua.DoString("local t = setmetatable({}, { __index = c }) return t.Name"));
        Assert.Contains("Name of Script.Tests.Bound.Circle can only be read on the object itself", e.LuaMessage);
        // Methods still resolve through such a table.
        Assert.Equal("base of shape", Eval("setmetatable({}, { __index = c }).BaseOnly(c)"));
    }

    [Fact]
    public void AMemberRegisteredOnABaseAfterItsSubclassReachesTheSubclass()
    {
        // Opens Shape again although Circle and c already exist, so the new method has to be
        // carried down to the subclass.
        var b = lua.BeginClass(typeof(Shape), "Script.Tests.Bound", "Shape", null);
        unsafe
        {
            b.Method("Added", &Added);
        }
        b.End();
        Assert.Equal("added", Eval("c:Added()"));
    }

    /// <summary>
    /// A method with this attribute can't be called from C# directly, only through a pointer, which
    /// is why the test takes its address.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int Added(IntPtr L, IntPtr st)
    {
        LuaMarshal.PushString(L, "added");
        // Tells Lua how many of the values on top of the stack are results: here the one string
        // just pushed.
        return 1;
    }
}

/*
 * Checks the generated Lua bindings from both sides: scripts use bound C# classes, and C# calls
 * functions written in Lua. The constructor registers the bindings on a fresh LuaState, starts it
 * and defines short global names that the scripts rely on. Tests then run Lua text and read the
 * outcome through Eval or Text, which pass it through the global __result, or fetch the host
 * object behind a global and inspect it. Static members of the bound classes outlive a single
 * state, so tests that touch them reset or restore them.
 */
using System.Numerics;
using Script.Tests.Bound;
using Vexa.Script;
using Vexa.Script.Generated;

namespace Script.Tests;

/// <summary>
/// xUnit creates a new instance for each test case, so Lua globals set by one case are not seen by
/// the next.
/// </summary>
public class BindingTests : IDisposable
{
    readonly LuaState lua = new();

    public BindingTests()
    {
        // Binding comes before Start, and the shortcuts after both, since they look up the
        // registered tables.
        ScriptTestsLuaBinder.Register(lua);
        lua.Start();
        lua.DoString("Circle = Script.Tests.Bound.Circle; Shape = Script.Tests.Bound.Shape; ShapeKind = Script.Tests.Bound.ShapeKind");
    }

    public void Dispose() => lua.Dispose();

    /// <summary>
    /// Takes a single expression, because it is pasted after an assignment; if a call returns
    /// several values, only the first is kept. Lua numbers arrive as double, which is why expected
    /// values are written as 1.0 and not 1.
    /// </summary>
    object? Eval(string expression)
    {
        lua.DoString("__result = " + expression);
        return lua.GetGlobal("__result");
    }

    /// <summary>
    /// Unlike Eval, this runs whole statements, and the code must assign __result itself. A result
    /// that is not a string comes back as null.
    /// </summary>
    string? Text(string code)
    {
        lua.DoString(code);
        return lua.GetGlobal("__result") as string;
    }

    [Fact]
    public void NamespacesAreNestedModuleTables()
    {
        Assert.Equal("table", Eval("type(Script.Tests.Bound.Circle)"));
        Assert.Equal("table", Eval("type(Tests.Util.Registry)"));
    }

    /// <summary>
    /// Objects can be made with New or by calling the class table itself, as the last check does
    /// with Shape.
    /// </summary>
    [Fact]
    public void ConstructorsPropertiesAndFields()
    {
        lua.DoString("c = Circle.New(); c.Name = 'ring'; c.Radius = 2.5");
        var c = Assert.IsType<Circle>(lua.GetGlobal("c"));
        Assert.Equal("ring", c.Name);
        Assert.Equal(2.5f, c.Radius);
        Assert.Equal(2.5, Eval("c.Radius"));
        Assert.Equal(0.0, Eval("c.Sides"));
        Assert.Equal(1000.0, Eval("Circle.MaxRadius"));
        Assert.Equal("ring", Eval("Shape('ring').Name"));
    }

    [Fact]
    public void TheSameObjectGivesTheSameUserdata()
    {
        var c = new Circle();
        lua.SetGlobal("a", c);
        lua.SetGlobal("b", c);
        // rawequal skips any __eq metamethod, so it proves that both globals hold one userdata and
        // not two equal wrappers.
        Assert.Equal(true, Eval("rawequal(a, b)"));
    }

    /// <summary>
    /// Describe runs the Circle override even though BaseOnly is found through the base class. The
    /// enum property reads as its number.
    /// </summary>
    [Fact]
    public void InheritedAndOverriddenMembers()
    {
        lua.DoString("c = Circle(); c.Name = 'x'");
        Assert.Equal("circle x", Eval("c:Describe()"));
        Assert.Equal("base of x", Eval("c:BaseOnly()"));
        Assert.Equal(1.0, Eval("c.Kind"));
    }

    /// <summary>
    /// The argument count narrows the choice first, then the types. Lua has one number type here,
    /// so a whole value such as 3 goes to the int overload and 2.5 to the double one.
    /// </summary>
    [Theory]
    [InlineData("c:Pick()", "none")]
    [InlineData("c:Pick(3)", "int 3")]
    [InlineData("c:Pick(2.5)", "double 2.5")]
    [InlineData("c:Pick('hi')", "string hi")]
    [InlineData("c:Pick(Shape('s'))", "shape s")]
    [InlineData("c:Pick(1, 2)", "two 3")]
    public void OverloadsArePickedByCountAndType(string call, string expected)
    {
        lua.DoString("c = Circle()");
        Assert.Equal(expected, Eval(call));
    }

    /// <summary>
    /// Omitted trailing arguments take the C# defaults: with one argument given, the rest become
    /// bee, 1.5 and 4. The last field is the enum as a number, so ShapeKind.Round shows as 1.
    /// </summary>
    [Theory]
    [InlineData("c:Defaults(1)", "1,bee,1.5,4")]
    [InlineData("c:Defaults(1, 'x')", "1,x,1.5,4")]
    [InlineData("c:Defaults(1, 'x', 2)", "1,x,2,4")]
    [InlineData("c:Defaults(1, 'x', 2, ShapeKind.Round)", "1,x,2,1")]
    public void DefaultArguments(string call, string expected)
    {
        lua.DoString("c = Circle()");
        Assert.Equal(expected, Eval(call));
    }

    /// <summary>
    /// The return value comes first and the out or ref values follow in parameter order. For 7 that
    /// is false, then 3 from whole-number halving, then odd.
    /// </summary>
    [Fact]
    public void OutAndRefParametersAreExtraResults()
    {
        Assert.Equal("true 5 even", Text("local ok, h, note = Circle():TryHalf(10); __result = tostring(ok) .. ' ' .. h .. ' ' .. note"));
        Assert.Equal("false 3 odd", Text("local ok, h, note = Circle():TryHalf(7); __result = tostring(ok) .. ' ' .. h .. ' ' .. note"));
        // Placeholders in the out positions are accepted and ignored.
        Assert.Equal("true 2 even", Text("local ok, h, note = Circle():TryHalf(4, nil, 0); __result = tostring(ok) .. ' ' .. h .. ' ' .. note"));
        // One argument beyond the placeholders is refused. pcall returns false and the message,
        // and select(2, ...) picks the message, which names the method.
        Assert.Contains("TryHalf", Eval("select(2, pcall(function() return Circle():TryHalf(4, nil, 0, 0) end))") as string);
        Assert.Equal(14.0, Eval("Circle():Twice(7)"));
    }

    [Fact]
    public void EnumsAreNumbers()
    {
        Assert.Equal(4.0, Eval("ShapeKind.Square"));
        lua.DoString("c = Circle(); c.Kind = ShapeKind.Square");
        Assert.Equal(ShapeKind.Square, ((Circle)lua.GetGlobal("c")!).Kind);
    }

    [Fact]
    public void VectorsAndQuaternionsAreValues()
    {
        // A plain table with x, y and z is accepted where a Vector3 is expected. Moving (1, 2, 3)
        // by (1, 1, 1) gives (2, 3, 4), both as the result and in the host object.
        lua.DoString("c = Circle(); c.Center = { x = 1, y = 2, z = 3 }; p = c:Move(Vexa.Vector3.New(1, 1, 1))");
        Assert.Equal(new Vector3(2, 3, 4), ((Circle)lua.GetGlobal("c")!).Center);
        // The last number exercises the operators: (p + p).z is 8, (p - p).z is 0, -p.z + p.z
        // cancels out, and adding 1 gives 9.
        Assert.Equal("2 3 4 9", Text("__result = p.x .. ' ' .. p.y .. ' ' .. p.z .. ' ' .. (p + p).z - (p - p).z - p.z + p.z + 1"));
        Assert.Equal(1.0, Eval("c.Rotation.w"));
        Assert.Equal("(2, 3, 4)", Eval("tostring(p)"));
    }

    [Fact]
    public void ColoursAreValuesAndAlphaDefaultsToOpaque()
    {
        // t is read before Tint is replaced and must keep the old colour, which shows that it is a
        // value and not a view of the property. The new table leaves out a, which becomes 1.
        lua.DoString("c = Circle(); t = c.Tint; c.Tint = { r = 0.5, g = 0.25, b = 0 }");
        Assert.Equal("1 1 1 1", Text("__result = t.r .. ' ' .. t.g .. ' ' .. t.b .. ' ' .. t.a"));
        Assert.Equal(new Vexa.Color(0.5f, 0.25f, 0f, 1f), ((Circle)lua.GetGlobal("c")!).Tint);
        lua.SetGlobal("k", Vexa.Color.Red);
        Assert.Equal(2.0, Eval("k.r + k.a - k.g"));
    }

    /// <summary>
    /// The function runs at once up to its first pause, with 'a' passed on as its argument. step(2)
    /// resumes on the second Update; wait(1) then needs two more, as each call adds 0.5 s.
    /// </summary>
    [Fact]
    public void ResumableFunctionsWaitOnTheFrameBeat()
    {
        lua.DoString("""
            trace = ''
            co = coroutine.start(function(tag)
                trace = trace .. tag
                coroutine.step(2)
                trace = trace .. 'b'
                coroutine.wait(1)
                trace = trace .. 'c'
            end, 'a')
            """);
        // The test calls the global Update by hand in place of a frame loop, so it controls
        // exactly when coroutines resume.
        var update = lua.GetFunction("Update")!;
        Assert.Equal("a", Eval("trace"));
        update.Call(0.5f, 0.5f);
        Assert.Equal("a", Eval("trace"));
        update.Call(0.5f, 0.5f);
        Assert.Equal("ab", Eval("trace"));
        update.Call(0.5f, 0.5f);
        Assert.Equal("ab", Eval("trace"));
        update.Call(0.5f, 0.5f);
        Assert.Equal("abc", Eval("trace"));
        // Stopped while waiting for its first beat, co2 must not resume on the next Update, so
        // trace stays as it was.
        lua.DoString("co2 = coroutine.start(function() coroutine.step() trace = 'never' end) coroutine.stop(co2)");
        update.Call(0.5f, 0.5f);
        Assert.Equal("abc", Eval("trace"));
    }

    [Fact]
    public void StaticMembers()
    {
        Assert.Equal(7.0, Eval("Circle.StaticAdd(3, 4)"));
        lua.DoString("Circle.StaticName = 'changed'");
        Assert.Equal("changed", Circle.StaticName);
        Assert.Equal("changed", Eval("Circle.StaticName"));
        // StaticName belongs to the class and not to the Lua state, so it is put back for later
        // tests. Registry is reset before use for the same reason.
        Circle.StaticName = "static";
        lua.DoString("Tests.Util.Registry.Reset(); Tests.Util.Registry.Bump(); Tests.Util.Registry.Bump()");
        Assert.Equal(2.0, Eval("Tests.Util.Registry.Count"));
    }

    [Theory]
    [InlineData("Circle.Sum()", 0.0)]
    [InlineData("Circle.Sum(1)", 1.0)]
    [InlineData("Circle.Sum(1, 2, 3.5)", 6.5)]
    public void ParamsArraysTakeTheRemainingArguments(string call, double expected)
    {
        Assert.Equal(expected, Eval(call));
    }

    /// <summary>
    /// A trailing nil still counts as an argument and reaches the host. The boolean prints as True
    /// because C# formats it.
    /// </summary>
    [Fact]
    public void ParamsOfObjectsTakeAnyValues()
    {
        Assert.Equal("1-x-True-nil", Eval("Circle.Join('-', 1, 'x', true, nil)"));
        Assert.Equal("", Eval("Circle.Join('-')"));
    }

    /// <summary>
    /// Lengths are carried explicitly, so zero bytes inside a string do not cut it short. Bytes(3)
    /// holds 0, 1, 2, and Lua's byte(3) is the last of them because Lua counts from 1. A nil
    /// argument is told apart from an empty buffer by the result -1.
    /// </summary>
    [Fact]
    public void ByteBuffersAreLuaStringsWithTheirLength()
    {
        Assert.Equal(5.0, Eval("#Circle():Bytes(5)"));
        Assert.Equal(0.0, Eval("Circle():Bytes(3):byte(1)"));
        Assert.Equal(2.0, Eval("Circle():Bytes(3):byte(3)"));
        Assert.Equal(0.0 + 1 + 2 + 0 + 255, Eval("Circle():SumBytes('\\0\\1\\2\\0\\255')"));
        Assert.Equal(4.0, Eval("Circle():CountBytes('a\\0b\\0')"));
        Assert.Equal(-1.0, Eval("Circle():CountBytes(nil)"));
    }

    /// <summary>
    /// The count passed with the buffer decides how much Lua sees: with 5 of 8 bytes, the trailing
    /// 9s must not arrive, while the zero in the second place must. A null buffer becomes nil.
    /// </summary>
    [Fact]
    public void ASlicedBufferReachesLuaAsItsFirstBytesOnly()
    {
        lua.DoString("function got(s, n) seen = s; count = n end");
        lua.DoString("Feed = Script.Tests.Bound.Packet.Feed");
        var handler = lua.CreateDelegate<PacketHandler>(lua.GetFunction("got")!);
        var buffer = new byte[] { (byte)'a', 0, (byte)'c', (byte)'d', (byte)'e', 9, 9, 9 };
        handler(buffer, 5);
        Assert.Equal("a\0cde", lua.GetGlobal("seen"));
        Assert.Equal(5.0, lua.GetGlobal("count"));
        handler(buffer, 0);
        Assert.Equal("", lua.GetGlobal("seen"));
        handler(null!, 0);
        Assert.Null(lua.GetGlobal("seen"));
        // A count past the end of the buffer throws, and the stack height must be the same
        // afterwards, or repeated failures would leave values behind on the Lua stack.
        int top = lua.StackTop;
        Assert.Throws<ArgumentOutOfRangeException>(() => handler(buffer, buffer.Length + 1));
        Assert.Equal(top, lua.StackTop);
        // From a bound call too: the Lua function given for the delegate gets the slice.
        Assert.Equal("ab 2", Eval("(function() local r; Feed(function(s, n) r = s .. ' ' .. n end, 'abcdef', 2); return r end)()"));
    }

    [Fact]
    public void HiddenEnumeratorsAndNamedOverrides()
    {
        Assert.Equal(1.0, Eval("Script.Tests.Bound.ShapeKind.Round"));
        // An enumerator kept from scripts simply reads as nil and raises no error.
        Assert.Null(Eval("Script.Tests.Bound.ShapeKind.Internal"));
        Assert.Equal(21.0, Eval("Script.Tests.Bound.Packet.New(3):GetHashCode()"));
        // Overrides not named for Lua stay with their base: a struct has no ToString member of its own.
        Assert.Null(Eval("Script.Tests.Bound.Packet.New(3).ToString"));
    }

    /// <summary>
    /// Writes through the proxy land in the C# list itself. Indexes count from 0 as in C#, so after
    /// adding 5 and 6, writing 4 at index 0 leaves 4, 6.
    /// </summary>
    [Fact]
    public void HostListsAreProxies()
    {
        lua.DoString("c = Circle(); c.Marks:Add(5); c.Marks:Add(6); c.Marks[0] = 4");
        var c = (Circle)lua.GetGlobal("c")!;
        Assert.Equal(new[] { 4, 6 }, c.Marks);
        Assert.Equal(2.0, Eval("c.Marks.Count"));
        Assert.Equal(2.0, Eval("#c.Marks"));
        Assert.Equal(6.0, Eval("c.Marks[1]"));
        Assert.Equal("b", Eval("c.Tags[1]"));
        // Reading past the end raises an error, where a plain Lua table would give nil.
        var e = Assert.Throws<LuaException>(() => lua.DoString("local x = c.Marks[2]"));
        Assert.Contains("out of range", e.LuaMessage);
    }

    /// <summary>
    /// Field writes change the one boxed struct that Lua holds, so they are not lost on a copy: 10
    /// + 5 gives 15. tostring uses the struct's own ToString.
    /// </summary>
    [Fact]
    public void BoundStructsAreHeldBoxed()
    {
        lua.DoString("p = Script.Tests.Bound.Point.New(1, 2); p.X = 10; p.Y = 5");
        Assert.Equal(15.0, Eval("p:Sum()"));
        Assert.Equal(new Point(10, 5).ToString(), Eval("tostring(p)"));
    }

    [Fact]
    public void LuaFunctionsBecomeDelegates()
    {
        // The C# method calls the Lua function with the name and the radius: #'ab' is 2, plus 4 *
        // 2, gives 10.
        Assert.Equal(10.0, Eval("(function() local c = Circle(); c.Radius = 4; return c:Score(function(name, p) return #name + p * 2 end, 'ab') end)()"));
        Assert.Equal("arg!", Eval("Circle():Call(function(s) return s .. '!' end)"));
        // GetFunction accepts a dotted path and walks through the tables to the function.
        var f = lua.GetFunction("string.upper")!;
        Assert.Equal("ABC", lua.CreateDelegate<Func<string, string>>(f)("abc"));
        lua.DoString("function score(name, p) return #name * p end");
        var scorer = lua.CreateDelegate<Scorer>(lua.GetFunction("score")!);
        Assert.Equal(6, scorer("abc", 2));
    }

    /// <summary>
    /// Once the state is gone, the delegate returns the default of its result type, 0 here, and
    /// does not throw. The first call returns 6 to show that it worked beforehand.
    /// </summary>
    [Fact]
    public void A_delegate_made_from_Lua_does_nothing_once_its_state_is_closed()
    {
        // Host objects can fire a script callback once more while they are torn down after the scripts' state.
        using var other = new LuaState();
        ScriptTestsLuaBinder.Register(other);
        other.Start();
        other.DoString("calls = 0 function score(name, p) calls = calls + 1 return #name * p end");
        var scorer = other.CreateDelegate<Scorer>(other.GetFunction("score")!);
        Assert.Equal(6, scorer("abc", 2));
        // Closed here on purpose while the delegate is still held; the using declaration disposes
        // the state again at the end of the test, so a second Dispose has to be harmless.
        other.Dispose();
        Assert.Equal(0, scorer("abc", 2));
    }

    /// <summary>
    /// The array is spread into separate arguments, so a null in last place still counts and the
    /// first call reports 4. An empty array calls the function with no arguments.
    /// </summary>
    [Fact]
    public void AFunctionAsAnArrayHandlerGetsTheElementsAsArguments()
    {
        lua.DoString("""
            function spread(...)
                local parts = { tostring(select('#', ...)) }
                for i = 1, select('#', ...) do parts[#parts + 1] = tostring((select(i, ...))) end
                __spread = table.concat(parts, ',')
            end
            obj = { tag = 'o' }
            function obj.on(self, a, b) __self = self.tag .. ':' .. tostring(a) .. ':' .. tostring(b) end
            """);
        var spread = lua.CreateDelegate<Spread>(lua.GetFunction("spread")!);
        spread([1, "two", true, null!]);
        Assert.Equal("4,1,two,true,nil", lua.GetGlobal("__spread"));
        spread([]);
        Assert.Equal("0", lua.GetGlobal("__spread"));
        // With a table given as well, that table is passed first as self and the array elements
        // follow it.
        var withSelf = lua.CreateDelegate<Spread>(lua.GetFunction("obj.on")!, lua.GetTable("obj"));
        withSelf([2.5, "x"]);
        Assert.Equal("o:2.5:x", lua.GetGlobal("__self"));
    }

    /// <summary>
    /// A handler added with a self table must be removed with the same pair. After the plain
    /// handler is removed only obj hears 'two', and after the second removal nobody hears 'three'.
    /// </summary>
    [Fact]
    public void EventsTakeFunctionsWithOptionalSelfAndRemoveThem()
    {
        lua.DoString("""
            c = Circle()
            log = {}
            handler = function(name) log[#log + 1] = 'f:' .. name end
            obj = { tag = 'o' }
            function obj.on(self, name) log[#log + 1] = self.tag .. ':' .. name end
            c:add_Renamed(handler)
            c:add_Renamed(obj.on, obj)
            c:Rename('one')
            c:remove_Renamed(handler)
            c:Rename('two')
            c:remove_Renamed(obj.on, obj)
            c:Rename('three')
            __result = table.concat(log, ',')
            """);
        Assert.Equal("f:one,o:one,o:two", lua.GetGlobal("__result"));
        var c = (Circle)lua.GetGlobal("c")!;
        Assert.Equal(0, c.RenamedHandlerCount);
    }

    [Fact]
    public void AFunctionGivenTwiceIsTheSameDelegateSoHostListsCanRemoveIt()
    {
        lua.DoString("""
            c = Circle(); total = 0
            f = function(v) total = total + v end
            c:AddListener(f); c:AddListener(f)
            c:RaiseListeners(1)
            c:RemoveListener(f)
            c:RaiseListeners(10)
            c:RemoveListener(f)
            c:RaiseListeners(100)
            """);
        // Both listeners add 1 for a total of 2, the one left adds 10, and none is left for 100,
        // so the total is 12. If each call made a new delegate, RemoveListener would find no
        // match.
        Assert.Equal(12.0, Eval("total"));
        Assert.Equal(0, ((Circle)lua.GetGlobal("c")!).ListenerCount);
    }

    [Fact]
    public void DelegatesTheHostDroppedAreForgotten()
    {
        lua.DoString("c = Circle(); for i = 1, 50 do local f = function() end c:AddListener(f) c:RemoveListener(f) end");
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Only some of the 50 delegates have to be gone, because the garbage collector does not
        // promise to collect every one at this point.
        Assert.True(lua.LiveDelegateCount < 50);
    }

    [Fact]
    public void RemovingAFunctionNeverAddedChangesNothing()
    {
        lua.DoString("c = Circle(); f = function() end; g = function() end; c:add_Renamed(f); c:remove_Renamed(g)");
        Assert.Equal(1, ((Circle)lua.GetGlobal("c")!).RenamedHandlerCount);
    }

    /// <summary>
    /// Subscriptions are kept apart by object, so removing f from a leaves it on b. The second
    /// removal from a finds nothing and changes nothing.
    /// </summary>
    [Fact]
    public void OneFunctionOnTwoObjectsIsTwoSubscriptions()
    {
        lua.DoString("a = Circle(); b = Circle(); f = function() end; a:add_Renamed(f); b:add_Renamed(f); a:remove_Renamed(f); a:remove_Renamed(f)");
        Assert.Equal(0, ((Circle)lua.GetGlobal("a")!).RenamedHandlerCount);
        Assert.Equal(1, ((Circle)lua.GetGlobal("b")!).RenamedHandlerCount);
    }

    /// <summary>
    /// The two additions give 2 for the first raise and the remaining one gives 10. Assigning
    /// replaces the whole delegate, so the last raise adds 100 and not 101, for 112 in all.
    /// </summary>
    [Fact]
    public void DelegateFieldsAddAndRemoveAndAssign()
    {
        lua.DoString("""
            c = Circle(); sum = 0
            f = function(v) sum = sum + v end
            c:add_OnValue(f); c:add_OnValue(f)
            c:RaiseValue(1)
            c:remove_OnValue(f)
            c:RaiseValue(10)
            c.OnValue = function(v) sum = sum + 100 * v end
            c:RaiseValue(1)
            """);
        Assert.Equal(1 + 1 + 10 + 100.0, Eval("sum"));
    }

    /// <summary>
    /// Static events are called with a dot, as there is no self. The handler must be off at the
    /// end, since Registry is static and would otherwise keep it.
    /// </summary>
    [Fact]
    public void StaticEvents()
    {
        lua.DoString("n = 0; f = function() n = n + 1 end; R = Tests.Util.Registry; R.add_Bumped(f); R.RaiseBumped(); R.remove_Bumped(f); R.RaiseBumped()");
        Assert.Equal(1.0, Eval("n"));
        Assert.Equal(0, Registry.BumpedCount);
    }

    [Fact]
    public void WrongArgumentsRaiseLuaErrors()
    {
        lua.DoString("c = Circle()");
        // Argument numbers leave out self, so the table passed after c is reported as #1.
        Assert.Contains("bad argument #1 to 'Script.Tests.Bound.Circle.TryHalf' (number expected, got table)", Eval("select(2, pcall(c.TryHalf, c, {}))") as string);
        Assert.Contains("bad self", Eval("select(2, pcall(c.TryHalf, 5))") as string);
        Assert.Contains("Pick", Eval("select(2, pcall(c.Pick, c, {}, {}, {}))") as string);
        // Writing an unknown member raises an error, while reading one gives nil, so scripts can
        // test whether a member exists.
        Assert.Contains("does not exist", Eval("select(2, pcall(function() c.Nope = 1 end))") as string);
        Assert.Null(Eval("c.Nope"));
    }
}

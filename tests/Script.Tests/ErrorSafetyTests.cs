/*
 * Tests that errors crossing between Lua and the host stay ordinary errors, and that references
 * held across the border are released. The constructor registers the bound classes, starts the
 * state and sets the Circle alias, which the scripts then use. The first tests send failures
 * through pcall, host calls, callbacks and coroutines. The later ones measure memory, pending
 * releases and held objects around forced collections, so the order of their collection steps
 * matters.
 */
using Script.Tests.Bound;
using Vexa.Script;
using Vexa.Script.Generated;

namespace Script.Tests;

public class ErrorSafetyTests : IDisposable
{
    readonly LuaState lua = new();

    public ErrorSafetyTests()
    {
        ScriptTestsLuaBinder.Register(lua);
        lua.Start();
        // Comes last because the alias reads a class table that registration has to put in place
        // first.
        lua.DoString("Circle = Script.Tests.Bound.Circle");
    }

    public void Dispose() => lua.Dispose();

    [Fact]
    public void AThrowingMemberIsALuaErrorThatPcallCatches()
    {
        lua.DoString("ok, err = pcall(function() Circle():Fail('broken thing') end)");
        Assert.Equal(false, lua.GetGlobal("ok"));
        Assert.Contains("broken thing", (string)lua.GetGlobal("err")!);
    }

    [Fact]
    public void ALuaErrorDuringAHostCallIsOneExceptionWithMessageAndTraceback()
    {
        lua.DoString("function inner() error('deep failure') end function outer() inner() end");
        var e = Assert.Throws<LuaException>(() => lua.GetFunction("outer")!.Call());
        Assert.Contains("deep failure", e.LuaMessage);
        Assert.Contains("stack traceback:", e.LuaTraceback);
        Assert.Contains("inner", e.LuaTraceback);
    }

    [Fact]
    public void AHostExceptionThatCrossesLuaBackToTheHostKeepsTheOriginal()
    {
        lua.DoString("function go() Circle():Fail('from host') end");
        var e = Assert.Throws<LuaException>(() => lua.GetFunction("go")!.Call());
        Assert.Contains("from host", e.LuaMessage);
        // The failure goes from host to Lua and back to the host, and the first exception must
        // still be there as the inner one, not just its text.
        Assert.IsType<InvalidOperationException>(e.InnerException);
    }

    [Fact]
    public void ALuaErrorInACallbackSurfacesInTheHostThatCalledIt()
    {
        lua.DoString("c = Circle()");
        var e = Assert.Throws<LuaException>(() => lua.DoString("c:Call(function() error('in callback') end)"));
        Assert.Contains("in callback", e.LuaMessage);
    }

    [Fact]
    public void UseFromAnotherThreadIsRefusedNotACrash()
    {
        Exception? seen = null;
        var t = new Thread(() =>
        {
            try
            {
                lua.DoString("x = 1");
            }
            catch (Exception e)
            {
                // Kept for the test thread to check: an exception that left this thread's own
                // method would end the process.
                seen = e;
            }
        });
        t.Start();
        // Waiting for the thread to end makes it certain that seen has been set before it is read.
        t.Join();
        Assert.IsType<InvalidOperationException>(seen);
    }

    [Fact]
    public void BoundMembersWorkAndFailInsideCoroutines()
    {
        lua.DoString("""
            local co = coroutine.create(function(c)
                c.Name = 'in co'
                coroutine.yield(c:Describe())
                c:Fail('co failure')
            end)
            local ok1, v1 = coroutine.resume(co, Circle())
            local ok2, v2 = coroutine.resume(co)
            result = tostring(ok1) .. '|' .. v1 .. '|' .. tostring(ok2) .. '|' .. tostring(string.find(v2, 'co failure') ~= nil)
            """);
        // The first resume stops at the yield with the description; the second runs into Fail, so
        // it gives false and an error holding the host's text.
        Assert.Equal("true|circle in co|false|true", lua.GetGlobal("result"));
    }

    [Fact]
    public void SyntaxErrorsAreLuaExceptions()
    {
        // The second argument names the chunk, and the message must carry that name so a reader
        // can tell which script failed.
        var e = Assert.Throws<LuaException>(() => lua.DoString("x = = 1", "bad"));
        Assert.Contains("bad", e.LuaMessage);
    }

    [Fact]
    public void StateStaysUsableAfterErrors()
    {
        for (int i = 0; i < 10; i++)
            Assert.Throws<LuaException>(() => lua.DoString("error('x')"));
        lua.DoString("y = 1 + 1");
        Assert.Equal(2.0, lua.GetGlobal("y"));
        // A stack slot left behind by any of the ten failures would show here as a top above zero.
        Assert.Equal(0, lua.StackTop);
    }

    [Fact]
    public void AMillionThrowingCallsLeaveTheProcessHealthyAndMemoryFlat()
    {
        lua.DoString("""
            c = Circle()
            function burst(n)
                local caught = 0
                for i = 1, n do
                    if not pcall(c.Fail, c, 'boom') then caught = caught + 1 end
                end
                return caught
            end
            """);
        var burst = lua.GetFunction("burst")!;
        // A million host exceptions take seconds on a loaded machine: this call is not the time limit's to judge.
        lua.CallTimeLimit = TimeSpan.Zero;
        // A warm-up: buffers and caches that grow on first use do so before the baseline is taken,
        // and so don't count as a leak.
        Assert.Equal(10_000.0, burst.Invoke<int, double>(10_000));
        lua.FullCollect();
        // The first collection finds dead objects, the wait lets their finalizers run, and the
        // second frees what those finalizers were still holding.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long managedBefore = GC.GetTotalMemory(true);
        long luaBefore = lua.MemoryBytes;

        Assert.Equal(1_000_000.0, burst.Invoke<int, double>(1_000_000));

        lua.FullCollect();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long managedAfter = GC.GetTotalMemory(true);
        long luaAfter = lua.MemoryBytes;
        // Loose bounds: a leak of even a few bytes per call would be megabytes here.
        Assert.True(managedAfter - managedBefore < 8 * 1024 * 1024, $"managed heap grew by {managedAfter - managedBefore} bytes");
        // One mebibyte over a million calls is about one byte a call, so even a tiny value kept by
        // each failure would break the bound.
        Assert.True(luaAfter - luaBefore < 1024 * 1024, $"Lua heap grew by {luaAfter - luaBefore} bytes");
        Assert.Equal(0, lua.StackTop);
        lua.DoString("z = 40 + 2");
        Assert.Equal(42.0, lua.GetGlobal("z"));
    }

    [Fact]
    public void DroppedReferencesAreReleasedAtTheFrameStep()
    {
        lua.DoString("function f() end");
        MakeGarbageRefs(lua, 100);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Finalizers only queue the release, as the count shows; the queue is emptied by Collect,
        // which the test calls on the state's own thread.
        Assert.True(lua.PendingReleaseCount >= 100);
        lua.Collect();
        Assert.Equal(0, lua.PendingReleaseCount);
    }

    [Fact]
    public void ADroppedDelegateReleasesItsLuaFunction()
    {
        var c = new Circle();
        lua.SetGlobal("c", c);
        lua.DoString("c.OnValue = function(v) end");
        // Runs while the delegate is still held, so releases already waiting are cleared before
        // the one this test is about.
        lua.Collect();
        c.OnValue = null;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.True(lua.PendingReleaseCount >= 1);
        lua.Collect();
        Assert.Equal(0, lua.PendingReleaseCount);
    }

    /// <summary>
    /// Makes the references in a frame of its own and drops them at once, so no local in the test
    /// keeps them alive.
    /// </summary>
    static void MakeGarbageRefs(LuaState lua, int n)
    {
        for (int i = 0; i < n; i++)
            _ = lua.GetFunction("f");
    }

    [Fact]
    public void HostObjectsLeaveTheTableWhenLuaDropsThem()
    {
        lua.DoString("for i = 1, 100 do local c = Circle() end");
        int before = lua.ObjectCount;
        Assert.True(before >= 100);
        lua.FullCollect();
        // At least 91 objects must go; the slack allows for a few that are still reachable.
        Assert.True(lua.ObjectCount < before - 90, $"{lua.ObjectCount} objects still held");
    }

    [Fact]
    public void AnObjectPushedAgainAfterItsUserdataWasCollectedStaysValid()
    {
        var c = new Circle { Name = "kept" };
        lua.SetGlobal("c", c);
        lua.DoString("c = nil");
        // Collects the old userdata but leaves the host's release step for later, which opens the
        // gap this test needs.
        lua.LuaCollectGarbage();
        lua.SetGlobal("c", c); // pushed again before the release step ran
        // The release step now meets an object that has a new userdata. Dropping its entry here
        // would break the read of c.Name below.
        lua.Collect();
        lua.DoString("n = c.Name");
        Assert.Equal("kept", lua.GetGlobal("n"));
    }
}

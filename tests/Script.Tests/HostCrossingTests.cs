/*
 * Tests how the host holds up when scripts fail, fill the heap, close the state from within or
 * never return. Each test runs Lua code against the bound classes and then checks the state, the
 * exception that came out or the error lines gathered from the log. The log and the Registry event
 * are static and outlive a test, so Dispose must detach from both. Several tests finish with a
 * small script that shows the state still works.
 */
using Script.Tests.Bound;
using Vexa;
using Vexa.Script;
using Vexa.Script.Generated;

namespace Script.Tests;

/// <summary>
/// What scripts can do to the host across a call: failing finalizers and a full heap under bound calls, closing
/// the state from inside its own call, never returning, and the powers a downloaded script must not have.
/// </summary>
public class HostCrossingTests : IDisposable
{
    readonly LuaState lua = new();
    readonly List<string> errors = new();

    public HostCrossingTests()
    {
        ScriptTestsLuaBinder.Register(lua);
        lua.Start();
        lua.DoString("Circle = Script.Tests.Bound.Circle");
        Log.Message += OnLog;
    }

    public void Dispose()
    {
        Log.Message -= OnLog;
        // Removing a handler that was never added does nothing, so this suits the tests that don't
        // subscribe. A handler left behind would close this test's state during a later test.
        Registry.Bumped -= lua.Dispose;
        Registry.Reset();
        // Some tests have already closed the state by now, so this call relies on a second Dispose
        // being harmless.
        lua.Dispose();
    }

    void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
        {
            // The list is guarded because a message may be logged from a thread other than the
            // test's.
            lock (errors)
                errors.Add(message);
        }
    }

    [Fact]
    public void FailingFinalizersUnderTenThousandBoundCallsStayLuaErrors()
    {
        // Ten thousand unreachable userdata whose finalizers raise, then bound calls whose texts the host pushes:
        // the host's side does nearly all the allocating, so the collector's steps fall due inside its frames.
        lua.DoString("""
            local c = Circle()
            collectgarbage('stop')
            for i = 1, 10000 do
                local p = newproxy(true)
                getmetatable(p).__gc = function() error('finalizer ' .. i) end
            end
            collectgarbage('restart')
            caught, done = 0, 0
            for i = 1, 10000 do
                if pcall(c.Pick, c, i) then done = done + 1 else caught = caught + 1 end
                -- a host exception crossing back as a Lua error makes the runtime walk its frames
                pcall(c.Fail, c, 'host failure')
            end
            """);
        // Each Pick either succeeds or fails as a Lua error, so the two counts must add up to the
        // number of calls.
        Assert.Equal(10_000.0, (double)lua.GetGlobal("caught")! + (double)lua.GetGlobal("done")!);
        Assert.True((double)lua.GetGlobal("caught")! > 0, "no finalizer ran under the bound calls");
        // A Lua error that had unwound a managed frame leaves the runtime's own records of it behind: its next stack walk fails.
        GC.Collect();
        GC.WaitForPendingFinalizers();

        // This finalizer runs in a collection the host asks for, with no pcall around it, so its
        // failure has to end up in the log.
        lua.DoString("p = newproxy(true) getmetatable(p).__gc = function() error('late finalizer') end p = nil");
        lua.FullCollect();
        Assert.Contains(errors, e => e.StartsWith("[LuaState] a finalizer failed", StringComparison.Ordinal) && e.Contains("finalizer"));
        lua.DoString("x = 40 + 2");
        Assert.Equal(42.0, lua.GetGlobal("x"));
    }

    [Fact]
    public void AFullHeapIsAMemoryErrorInLuaNeverInsideAHostCall()
    {
        lua.FullCollect();
        // Leaves 4 MiB above what is in use now, which the fill loop uses up long before its 1e8
        // rounds are done.
        lua.MemoryLimit = lua.MemoryBytes + 4 * 1024 * 1024;
        // The heap is filled to the limit and kept full while bound calls push texts from the host.
        lua.DoString("""
            local c = Circle()
            hold = {}
            local ok, err = pcall(function() for i = 1, 1e8 do hold[i] = 'some text ' .. i end end)
            first = err
            describes = 0
            for i = 1, 10000 do
                if pcall(c.Describe, c) then describes = describes + 1 end
            end
            """);
        Assert.Contains("not enough memory", (string)lua.GetGlobal("first")!);
        // Describe builds a new text on each call, yet none of the 10,000 may fail though the heap
        // is full.
        Assert.Equal(10_000.0, lua.GetGlobal("describes"));

        lua.DoString("hold = nil");
        lua.FullCollect();
        // Zero means no limit, not a limit of no bytes: the 1000-character string below can still
        // be made.
        lua.MemoryLimit = 0;
        lua.DoString("y = #string.rep('x', 1000)");
        Assert.Equal(1000.0, lua.GetGlobal("y"));
    }

    [Fact]
    public void ClosingTheStateFromInsideItsOwnCallWaitsForTheCallToEnd()
    {
        // Raising the event from the script now calls Dispose while the chunk is still running.
        Registry.Bumped += lua.Dispose;
        lua.DoString("""
            local c = Circle()
            Tests.Util.Registry.RaiseBumped()
            -- The state is closing but still whole until this chunk returns.
            after = c:Describe() .. ' ' .. string.rep('z', 3)
            -- A new call into Lua from the host is refused, as a Lua error.
            nested = pcall(c.Call, c, function() end)
            collectgarbage()
            """);
        // The close takes effect once DoString, the outermost call, has returned; from then on the
        // state refuses new work.
        Assert.True(lua.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => lua.DoString("x = 1"));
    }

    [Fact]
    public void ClosingFromACallbackNestedInAHostCallClosesAfterTheOutermost()
    {
        Registry.Bumped += lua.Dispose;
        // The close is asked for deep inside: the host calls go, go calls the host's Call, that
        // calls a Lua function, and this raises the event.
        lua.DoString("""
            function go()
                local c = Circle()
                c:Call(function() Tests.Util.Registry.RaiseBumped() end)
                error('after the close was asked for')
            end
            """);
        // The error raised after the close request must still reach the host with its text, so the
        // state has to last until this outer call ends.
        var e = Assert.Throws<LuaException>(() => lua.GetFunction("go")!.Call());
        Assert.Contains("after the close was asked for", e.LuaMessage);
        Assert.True(lua.IsDisposed);
    }

    /// <summary>
    /// The four scripts are a plain loop, a loop that keeps catching errors with pcall, a loop in a
    /// coroutine and a loop in a callback under a host call. The limit must get through each one
    /// and name the line that was running.
    /// </summary>
    [Theory]
    [InlineData("while true do end", "loop.lua:1:")]
    [InlineData("local n = 0\nwhile true do pcall(function() for i = 1, 1e9 do n = n + i end end) end", "loop.lua:2:")]
    [InlineData("coroutine.wrap(function()\n while true do end\n end)()", "loop.lua:2:")]
    [InlineData("Circle():Call(function() while true do end end)", "loop.lua:1:")]
    public void ACallPastItsTimeLimitIsStoppedWhereItWasAndLogged(string code, string where)
    {
        lua.CallTimeLimit = TimeSpan.FromMilliseconds(300);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The leading @ tells Lua that the chunk name is a file name, so positions read
        // "loop.lua:1:".
        var e = Assert.Throws<LuaException>(() => lua.DoString(code, "@loop.lua"));
        // Far above the 300 ms limit, so a slow machine passes while a call that is never stopped
        // in time does not.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), $"stopped only after {watch.Elapsed}");
        Assert.Contains("time limit of 300 ms", e.LuaMessage);
        Assert.Contains(where, e.LuaMessage);
        Assert.Contains(errors, l => l.StartsWith("[LuaState] ", StringComparison.Ordinal) && l.Contains("time limit") && l.Contains(where));

        // The next call runs at full pace, within its own limit.
        lua.DoString("local s = 0 for i = 1, 1e6 do s = s + i end total = s");
        // The sum of 1 to n is n(n+1)/2, here 1,000,000 × 1,000,001 / 2. The right total shows
        // that the loop ran to its end.
        Assert.Equal(500000500000.0, lua.GetGlobal("total"));
    }

    [Fact]
    public void TheTimeLimitDefaultsToTenSeconds()
    {
        Assert.Equal(TimeSpan.FromSeconds(10), lua.CallTimeLimit);
        Assert.True(lua.DirectCollectorHold, "the collector is held through Lua's own pacing on this build");
    }

    [Fact]
    public void ScriptsCannotStartProcessesOrLoadLibrariesFromTheWorkingFolder()
    {
        lua.DoString("""
            cpath = package.cpath
            powers = tostring(os.execute) .. ' ' .. tostring(io.popen) .. ' ' .. tostring(package.loadlib)
            """);
        // tostring turns a missing function into "nil", so the three words mean that none of them
        // can be reached.
        Assert.Equal("nil nil nil", lua.GetGlobal("powers"));
        string cpath = (string)lua.GetGlobal("cpath")!;
        Assert.NotEmpty(cpath);
        // Each entry must be an absolute path; one such as "./?.so" would let a library be loaded
        // from the working folder.
        Assert.All(cpath.Split(';'), entry => Assert.StartsWith("/", entry));
    }

    [Fact]
    public void AFailingPerFrameHandlerIsLoggedWhileTheOthersRunAndTheListCompacts()
    {
        lua.DoString("""
            ran = 0
            local function failing() error('handler broke') end
            local function counting() ran = ran + 1 end
            UpdateBeat:Add(failing)
            UpdateBeat:Add(counting)
            -- A resumed function that fails ends alone; the others go on.
            coroutine.start(function() coroutine.step(1) error('resumed broke') end)
            ticks = 0
            coroutine.start(function() while true do coroutine.step(1) ticks = ticks + 1 end end)
            function churn()
                local f = function() end
                UpdateBeat:Add(f)
                UpdateBeat:Remove(f)
            end
            UpdateBeat:Add(churn)
            """);
        // The host drives the frames by calling this global function, which runs the handlers and
        // the waiting coroutines.
        var update = lua.GetFunction("Update")!;
        for (int frame = 0; frame < 10_000; frame++)
            update.Call(0.016f, 0.016f);

        lua.DoString("count, listed = UpdateBeat:Count(), UpdateBeat.count");
        Assert.Equal(10_000.0, lua.GetGlobal("ran"));
        Assert.Equal(10_000.0, lua.GetGlobal("ticks"));
        // failing, counting, churn and the binding layer's own tick: nothing piles up.
        Assert.Equal(4.0, lua.GetGlobal("count"));
        // churn adds and removes one handler per frame, so a list that kept removed entries would
        // hold some 10,000 more by now. Both the counting method and the stored field must agree
        // on four.
        Assert.Equal(4.0, lua.GetGlobal("listed"));
        Assert.Contains(errors, e => e.StartsWith("[Event] UpdateBeat handler failed", StringComparison.Ordinal) && e.Contains("handler broke"));
        // The coroutine dies at its first failure, so its error is logged once and not on later
        // frames.
        Assert.Single(errors, e => e.Contains("resumed broke"));
    }

    [Fact]
    public void AReferenceAFinalizerKeptPastItsObjectRaisesInsteadOfNamingTheNextObject()
    {
        lua.DoString("""
            do
                local c = Circle()
                c.Name = 'old'
                local p = newproxy(true)
                getmetatable(p).__gc = function() kept = c end
            end
            """);
        // Once the chunk has ended, c and p die together. The finalizer of p stores c in a global,
        // so its userdata lives on after the host has let go of the object.
        lua.FullCollect();
        lua.FullCollect();
        // Made after the release, so it could take the place that kept still points to. A wrong
        // lookup would then read "new" through the old reference.
        lua.DoString("fresh = Circle() fresh.Name = 'new'");

        var e = Assert.Throws<LuaException>(() => lua.DoString("return kept.Name"));
        Assert.Contains("stale reference", e.LuaMessage);
        e = Assert.Throws<LuaException>(() => lua.DoString("kept:Describe()"));
        Assert.Contains("stale reference", e.LuaMessage);
        lua.DoString("name = fresh.Name");
        Assert.Equal("new", lua.GetGlobal("name"));
    }

    [Theory]
    [InlineData("Circle():Defaults(0/0)")]
    [InlineData("local c = Circle() c.Marks:Add(1) return c.Marks[0/0]")]
    public void NaNForAnIntegerParameterIsAnError(string code)
    {
        // 0/0 is NaN, which has no integer value. One script passes it as a method argument, the
        // other as a list index.
        var e = Assert.Throws<LuaException>(() => lua.DoString(code));
        Assert.Contains("integer expected, got NaN", e.LuaMessage);
    }

    [Theory]
    [InlineData("error(setmetatable({}, { __tostring = function() return 'text of the table' end }))")]
    [InlineData("error({ message = 'text of the table', code = 7 })")]
    public void ATableErrorCrossingAHostCallKeepsItsText(string raise)
    {
        // With two dollar signs only double braces insert a value, so the single braces in the
        // inserted Lua tables stay as they are.
        lua.DoString($$"""
            local c = Circle()
            ok, err = pcall(function() return c:Call(function() {{raise}} end) end)
            """);
        Assert.Equal(false, lua.GetGlobal("ok"));
        Assert.Contains("text of the table", (string)lua.GetGlobal("err")!);

        // The same error without a bound call in between: it goes straight from Lua to the host
        // and must keep its text there too.
        lua.DoString($"function direct() {raise} end");
        var e = Assert.Throws<LuaException>(() => lua.GetFunction("direct")!.Call());
        Assert.Contains("text of the table", e.LuaMessage);
    }
}

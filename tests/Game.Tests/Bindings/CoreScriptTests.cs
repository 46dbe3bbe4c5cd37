/*
 * Exercises the framework's basic services from Lua: delayed calls, signal subscriptions, hashing
 * and path helpers, and asset identifiers. Every test makes its own LuaGame, so globals do not
 * pass from one to another. Delayed functions run only when the test calls Step, and the scheduler
 * tests therefore count frames, while the other tests need no frame at all.
 */
using Corvane;

namespace Game.Tests.Bindings;

/// <summary>Scripts using the framework scheduler, signal handles, asset identifiers and the small utilities.</summary>
public sealed class CoreScriptTests : Core.EngineTest
{
    [Fact]
    public void Delay_with_one_argument_runs_at_the_next_update_and_with_two_after_that_much_real_time()
    {
        using var lua = new LuaGame();
        // The delayed function is queued first on purpose: the result then shows that the due time
        // decides the order, not the order of the calls.
        lua.Run("""
            ran = {}
            Corvane.Scheduler.Delay(function() ran[#ran + 1] = 'later' end, 0.3)
            Corvane.Scheduler.Delay(function() ran[#ran + 1] = 'next' end)
            """);
        // Delay itself runs nothing, not even the function without a delay. Both wait for the
        // first Step.
        Assert.Equal(0.0, lua.Eval("#ran"));
        Step();
        Assert.Equal("next", lua.Eval("table.concat(ran, ' ')"));
        // Frames of 0.125 s: 0.3 s is due in the third.
        Step();
        Assert.Equal(1.0, lua.Eval("#ran"));
        Step();
        Assert.Equal("next later", lua.Eval("table.concat(ran, ' ')"));

        // Clear drops what is still queued.
        lua.Run("Corvane.Scheduler.Delay(function() ran[#ran + 1] = 'dropped' end); Corvane.Scheduler.Clear()");
        // Two frames would be enough to run the queued function, so a count still at 2 shows that
        // Clear removed it.
        Step(2);
        Assert.Equal(2.0, lua.Eval("#ran"));
    }

    [Fact]
    public void A_failing_delayed_function_is_logged_and_the_others_still_run()
    {
        using var log = new Core.LogCapture();
        using var lua = new LuaGame();
        // The failing function is queued ahead of the counting one. The count can reach 1 only if
        // the error is contained and does not stop the rest of that update.
        lua.Run("""
            ran = 0
            Corvane.Scheduler.Delay(function() error('delayed boom') end)
            Corvane.Scheduler.Delay(function() ran = ran + 1 end)
            """);
        Step();
        Assert.Equal(1.0, lua.Global("ran"));
        Assert.Contains(log.Errors, e => e.Contains("delayed boom", StringComparison.Ordinal));
    }

    [Fact]
    public void A_script_ends_its_subscription_with_Dispose()
    {
        using var lua = new LuaGame();
        var signal = new Signal();
        int first = 0, second = 0;
        lua.State.SetGlobal("handle", signal.Add(_ => first++));
        signal.Add(_ => second++);
        signal.Invoke([]);
        // Dispose is called twice to show that a second call is harmless and does not touch the
        // other subscription.
        lua.Run("handle:Dispose(); handle:Dispose()");
        signal.Invoke([]);
        // The first handler heard only the call before Dispose, the second heard both, hence 1 and
        // 2.
        Assert.Equal((1, 2), (first, second));
        Assert.Null(lua.Eval("handle.signalList"));
    }

    /// <summary>
    /// Lua numbers arrive as doubles, so the numeric row needs its decimal point to compare equal.
    /// Its value is the first four digest bytes of 'abc', 90 01 50 98, read as a little-endian
    /// number: 0x98500190 = 2555380112. The rows for a missing file expect plain answers, false and
    /// an empty text, and no error.
    /// </summary>
    [Theory]
    [InlineData("MD52.GetMD5('abc')", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("MD52.GetMD5('')", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("MD5.GetMD5FromString('abc')", 2555380112.0)]
    [InlineData("type(StringUtil)", "table")]
    [InlineData("EncryptMgr.IsEncryptAsset()", false)]
    [InlineData("EncryptMgr.GetAliasResPath('a/b.txt')", "a/b.txt")]
    [InlineData("type(EncryptMgr.New())", "userdata")]
    [InlineData("Glimr.StreamingAssets.Existed('no/such/file.txt')", false)]
    [InlineData("Glimr.StreamingAssets.ReadAllText('no/such/file.txt')", "")]
    [InlineData("MaterialMgr.Instance == MaterialMgr.Instance", true)]
    [InlineData("MaterialMgr.IsRoleMaterial(nil)", false)]
    [InlineData("type(Glimr.WebGL.WebGLBundleCache.New())", "userdata")]
    public void Small_utilities(string expression, object expected)
    {
        using var lua = new LuaGame();
        Assert.Equal(expected, lua.Eval(expression));
    }

    [Fact]
    public void MD52_refuses_nil_with_a_Lua_error()
    {
        using var lua = new LuaGame();
        // The refusal must reach C# as a LuaException, so a script could catch it like any other
        // Lua error.
        var e = Assert.Throws<Vexa.Script.LuaException>(() => lua.Run("MD52.GetMD5(nil)"));
        Assert.Contains("data", e.LuaMessage);
    }

    [Fact]
    public void Asset_identifiers_are_created_compared_and_read_by_scripts()
    {
        using var lua = new LuaGame();
        lua.Run("""
            local AssetID = Corvane.AssetID
            a = AssetID.New('ui/main', 'icon')
            b = AssetID.New('ui/main', 'icon')
            none = AssetID.New()
            """);
        // a and b are separate objects with the same two names, so equality goes by content. The
        // next check holds their hash codes to the same rule.
        Assert.Equal(true, lua.Eval("a:Equals(b) and not a:Equals(none)"));
        Assert.Equal(true, lua.Eval("a:GetHashCode() == b:GetHashCode()"));
        Assert.Equal(true, lua.Eval("none.IsEmpty and Corvane.AssetID.Empty.IsEmpty and not a.IsEmpty"));
        Assert.Equal("", lua.Eval("none.BundleName"));
        // Identifiers can be changed after creation: once both names are filled in, the formerly
        // empty one equals a.
        lua.Run("none.BundleName = 'ui/main'; none.AssetName = 'icon'");
        Assert.Equal(true, lua.Eval("none:Equals(a)"));
        // Compares with an identifier built in C#, so the names set by the script must survive the
        // way back.
        Assert.Equal(new AssetID("ui/main", "icon"), lua.Global("none"));
        // An identifier made from a bundle and an asset name has no GUID, and the script sees nil.
        Assert.Null(lua.Eval("a.AssetGUID"));
    }
}

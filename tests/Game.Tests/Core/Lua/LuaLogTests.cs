/*
 * Checks the logging functions that LuaLog.OpenLibs adds to a bare Lua state: the text print_log
 * makes of its arguments, and the level each function logs at. The formatting tests go through
 * Logged, which runs one call and returns the line it produced.
 */
using Vexa;
using Vexa.Script;

namespace Game.Tests.Core.Lua;

public class LuaLogTests : IDisposable
{
    readonly LuaState lua = new();
    readonly LogCapture log = new();

    public LuaLogTests() => LuaLog.OpenLibs(lua);

    public void Dispose()
    {
        log.Dispose();
        lua.Dispose();
    }

    string Logged(string call)
    {
        // Comparing counts makes sure the call logs exactly one line; print_log() without
        // arguments still counts, with empty text.
        int before = log.Lines.Count;
        lua.DoString(call);
        Assert.Equal(before + 1, log.Lines.Count);
        return log.Lines[^1].Text;
    }

    /// <summary>
    /// Arguments are joined by four spaces. Four nested tables are written out and the fifth
    /// becomes {...}, which also bounds the output.
    /// </summary>
    [Theory]
    [InlineData("print_log()", "")]
    [InlineData("print_log(1, 'a', true)", "1    a    true")]
    [InlineData("print_log({ x = 1 })", "{x = 1}")]
    [InlineData("print_log(nil, { a = { b = { c = { d = { e = 1 } } } } })", "nil    {a = {b = {c = {d = {...}}}}}")]
    [InlineData("print_log(false, nil)", "false    nil")]
    [InlineData("print_log(1.5, 1e20, -0.25, 3)", "1.5    1e+20    -0.25    3")]
    [InlineData("print_log({ 10, 20, 30 })", "{1 = 10, 2 = 20, 3 = 30}")]
    [InlineData("print_log({ [2.5] = 'x' })", "{2.5 = x}")]
    [InlineData("print_log({})", "{}")]
    [InlineData("print_log({ [{ k = 1 }] = 'v' })", "{{k = 1} = v}")]
    [InlineData("print_log('名字')", "名字")]
    public void FormatsArguments(string call, string expected)
    {
        Assert.Equal(expected, Logged(call));
    }

    [Fact]
    public void NumericKeysAreFormattedWithoutDisturbingTheWalk()
    {
        // Turning a numeric key into a string in place would confuse Lua's table traversal. The
        // keys 7 to 350 must therefore yield exactly 50 comma-separated entries.
        string text = Logged("local t = {} for i = 1, 50 do t[i * 7] = i end print_log(t)");
        Assert.Equal(50, text.Split(", ").Length);
    }

    [Theory]
    [InlineData("print_log(print_log)", "function:0x")]
    [InlineData("print_log(coroutine.create(function() end))", "thread:0x")]
    [InlineData("print_log(io.stdout)", "userdata:0x")]
    public void OtherValuesShowTheirTypeAndAddress(string call, string prefix)
    {
        string text = Logged(call);
        Assert.StartsWith(prefix, text);
        string hex = text[prefix.Length..];
        Assert.Matches("^[0-9A-F]+$", hex);
        // The address is upper-case hex without padding, so it cannot start with a zero.
        Assert.NotEqual('0', hex[0]);
    }

    [Fact]
    public void LevelsFollowTheFunction()
    {
        lua.DoString("print_log('i') print_warning('w') print_error('e')");
        Assert.Equal(new[] { LogLevel.Info, LogLevel.Warning, LogLevel.Error }, log.Lines.TakeLast(3).Select(l => l.Level));
    }

    [Fact]
    public void LogFunctionsReturnNothing()
    {
        // select('#') counts results, so it tells returning nothing (0) from returning nil (1).
        lua.DoString("n = select('#', print_log('x'))");
        Assert.Equal(0.0, lua.GetGlobal("n"));
    }
}

/*
 * Tests the native modules that scripts load with require: cjson, cjson.safe, bit and mime.core.
 * No bound classes are registered, so a bare state is enough. The tests leave their answer in the
 * global __result, directly or through Eval, and compare it from the host. The last test checks
 * which way of reading the Lua stack is in use.
 */
using Vexa.Script;

namespace Script.Tests;

public class LuaModulesTests : IDisposable
{
    readonly LuaState lua = new();

    public void Dispose() => lua.Dispose();

    /// <summary>
    /// Assigns the expression to a global and reads it back, so it must be a single Lua expression;
    /// numbers come back as double.
    /// </summary>
    object? Eval(string expression)
    {
        lua.DoString("__result = " + expression);
        return lua.GetGlobal("__result");
    }

    [Fact]
    public void CjsonRoundTripsNestedValues()
    {
        lua.DoString("""
            local cjson = require "cjson"
            local text = cjson.encode({ name = "名字", list = { 1, 2.5, "x" }, ok = true, inner = { a = { b = 3 } } })
            local back = cjson.decode(text)
            __result = back.name .. "|" .. back.list[1] .. "|" .. back.list[2] .. "|" .. back.list[3] .. "|" .. tostring(back.ok) .. "|" .. back.inner.a.b
            """);
        Assert.Equal("名字|1|2.5|x|true|3", lua.GetGlobal("__result"));
    }

    [Theory]
    [InlineData("{")]
    [InlineData("[1,2")]
    [InlineData("nope")]
    [InlineData("")]
    public void CjsonSafeAnswersNilAndAMessageOnBadInput(string text)
    {
        // Passed as a global rather than pasted into the script, so the bad text needs no quoting
        // for Lua.
        lua.SetGlobal("input", text);
        lua.DoString("""
            local safe = require "cjson.safe"
            local v, err = safe.decode(input)
            __result = tostring(v) .. "|" .. type(err)
            """);
        Assert.Equal("nil|string", lua.GetGlobal("__result"));
    }

    [Fact]
    public void PlainCjsonRaisesOnBadInput()
    {
        var e = Assert.Throws<LuaException>(() => lua.DoString("require('cjson').decode('{')"));
        Assert.Contains("Expected", e.LuaMessage);
        Assert.Contains("stack traceback:", e.LuaTraceback);
    }

    /// <summary>
    /// Results are signed 32-bit numbers, so 0xFFFFFFFF becomes -1. rshift fills with zeros, which
    /// turns -1 shifted by 28 into 15; arshift keeps the sign, so -256 shifted by 4 is -16.
    /// </summary>
    [Theory]
    [InlineData("bit.band(0xF0F0, 0xFF00)", 0xF000)]
    [InlineData("bit.bor(0x0F, 0xF0)", 0xFF)]
    [InlineData("bit.bxor(0xFF, 0x0F)", 0xF0)]
    [InlineData("bit.lshift(1, 10)", 1024)]
    [InlineData("bit.rshift(-1, 28)", 15)]
    [InlineData("bit.arshift(-256, 4)", -16)]
    [InlineData("bit.bnot(0)", -1)]
    [InlineData("bit.tobit(0xFFFFFFFF)", -1)]
    public void BitOperations(string expression, double expected)
    {
        lua.DoString("bit = require 'bit'");
        Assert.Equal(expected, Eval(expression));
    }

    [Fact]
    public void MimeCoreEncodesBase64()
    {
        lua.DoString("""
            local mime = require "mime.core"
            __result = (mime.b64("hello world")) .. "|" .. (mime.unb64("aGVsbG8gd29ybGQ="))
            """);
        // The text has 11 bytes, two more than a multiple of three, so its encoding ends in one
        // "=".
        Assert.Equal("aGVsbG8gd29ybGQ=|hello world", lua.GetGlobal("__result"));
    }

    [Fact]
    public void TheStackLayoutOfThisLuaIsTheOneTheFastPathReads()
    {
        // On another build of Lua 5.1 the binding still works, through the C API only.
        Assert.True(LuaStack.Direct);
    }
}

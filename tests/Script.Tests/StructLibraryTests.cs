/*
 * Runs Lua scripts against the `struct` library and checks what they leave in globals, so packing,
 * unpacking and sizing are tested as a script sees them. The constructor registers the library and
 * empties the stack; xUnit builds a new instance for each case, so no global outlives its case.
 * Fixed vectors pin exact bytes, sizes and error texts. The two generated tests at the end push
 * many samples through one Lua state and its shared globals, which is why they sample on a single
 * thread.
 */
using CsCheck;
using Vexa.Script;

namespace Script.Tests;

public class StructLibraryTests : IDisposable
{
    readonly LuaState lua = new();

    public StructLibraryTests()
    {
        lua.CallOpener(LuaApi.OpenStructFunction);
        // The stack must start empty: the arbitrary-bytes test takes a top of 0 after each call as
        // proof that nothing was left behind.
        lua.StackTop = 0;
    }

    public void Dispose() => lua.Dispose();

    object? Eval(string expression)
    {
        // Assigning to one global keeps the first result, so an `unpack` call yields its value and
        // drops the next position. Lua numbers come back as double, hence expectations such as
        // 8.0.
        lua.DoString("__result = " + expression);
        return lua.GetGlobal("__result");
    }

    [Theory]
    [InlineData("<i4", "-123456")]
    [InlineData(">i4", "-123456")]
    [InlineData("<I2", "65535")]
    [InlineData(">h", "-2")]
    [InlineData("<b", "-128")]
    [InlineData("<B", "255")]
    [InlineData("<d", "3.25")]
    [InlineData(">f", "-0.5")]
    [InlineData("<I8", "4294967296")]
    [InlineData(">i8", "-4294967296")]
    [InlineData("<i3", "-8388608")]
    [InlineData("<L", "123")]
    public void NumbersRoundTrip(string format, string value)
    {
        // `next` is the 1-based position after the last byte read: four bytes for "<i4" give 5,
        // which is #s + 1. The fractional samples are exact in binary, so == holds even through a
        // 4-byte float.
        lua.DoString($"local s = struct.pack('{format}', {value}); local v, next = struct.unpack('{format}', s); __result = v == {value} and next == #s + 1 and #s == struct.size('{format}')");
        Assert.Equal(true, lua.GetGlobal("__result"));
    }

    // Exact bytes: padding is zero bytes, "!" aligns to the natural size up to its cap (8 when none is given).
    [Theory]
    [InlineData("<bI4", "1, 2", "0102000000")]
    [InlineData("!<bI4", "1, 2", "0100000002000000")]
    [InlineData("!2<bI4", "1, 2", "010002000000")]
    [InlineData("!1<bI4", "1, 2", "0102000000")]
    [InlineData("!<bd", "1, 1.0", "0100000000000000000000000000f03f")]
    [InlineData("!4<bd", "1, 1.0", "01000000000000000000f03f")]
    [InlineData("!<bh", "-1, -2", "ff00feff")]
    [InlineData("!>bh", "1, 2", "01000002")]
    [InlineData(">bxh", "1, 2", "01000002")]
    [InlineData("!<c3I2", "'abc', 5", "6162630005 00")]
    [InlineData("!4<bs", "7, 'hi'", "07686900")]
    [InlineData("<i3", "-2", "feffff")]
    [InlineData(">I8", "2^40", "0000010000000000")]
    [InlineData("<f", "1.5", "0000c03f")]
    [InlineData("! < b i2", "1, 3", "01000300")]
    public void PackedBytesMatchKnownVectors(string format, string values, string hex)
    {
        // `gsub` returns the text and a count; the outer parentheses keep only the text.
        lua.DoString($$"""
            local s = struct.pack('{{format}}', {{values}})
            __result = (s:gsub('.', function(c) return string.format('%02x', c:byte()) end))
            """);
        Assert.Equal(hex.Replace(" ", ""), lua.GetGlobal("__result"));
        // `unpack` returns its values and then the next position, so one is taken off. Padding
        // from "x" or alignment yields no value: ">bxh" still gives 2.
        lua.DoString($"local v = {{ struct.unpack('{format}', struct.pack('{format}', {values})) }} __result = #v - 1");
        Assert.Equal((double)values.Split(',').Length, lua.GetGlobal("__result"));
    }

    [Fact]
    public void ByteOrderIsAsAsked()
    {
        // 258 is 1 * 256 + 2, so the high byte is 1 and the low byte 2.
        Assert.Equal("\u0001\u0002", Eval("struct.pack('>H', 258)"));
        Assert.Equal("\u0002\u0001", Eval("struct.pack('<H', 258)"));
    }

    [Fact]
    public void StringsAndCharArraysRoundTrip()
    {
        lua.DoString("""
            local s = struct.pack('<I2sc3B', 7, 'hello', 'abc', 9)
            local a, b, c, d, n = struct.unpack('<I2sc3B', s)
            __result = table.concat({ a, b, c, d, n, #s }, ',')
            """);
        // Size: 2 for I2, 5 + 1 for the zero-ended string, 3 for c3 and 1 for B make 12, so the
        // next position is 13.
        Assert.Equal("7,hello,abc,9,13,12", lua.GetGlobal("__result"));
    }

    [Fact]
    public void CountedStringTakesItsLengthFromThePreviousValue()
    {
        // The 3 read by B is used up as the length of c0, so the string is the first result.
        lua.DoString("local s = struct.pack('<Bc0', 3, 'xyz'); local v = struct.unpack('<Bc0', s); __result = v");
        Assert.Equal("xyz", lua.GetGlobal("__result"));
    }

    [Fact]
    public void AlignmentPadsToTheFieldSize()
    {
        // 1 byte, 3 of padding and 4 make 8; without "!" it is 1 + 4 = 5; a double aligned to 8
        // gives 1 + 7 + 8 = 16.
        Assert.Equal(8.0, Eval("struct.size('!4 b i4')"));
        Assert.Equal(5.0, Eval("struct.size('b i4')"));
        Assert.Equal(16.0, Eval("struct.size('!8 b d')"));
    }

    [Fact]
    public void UnpackStartsAtTheGivenPosition()
    {
        // Position 3 skips "xx"; bytes 1 and 2, low first, are 1 + 2 * 256 = 513.
        Assert.Equal(513.0, Eval("(struct.unpack('<H', 'xx\\1\\2', 3))"));
    }

    [Theory]
    [InlineData("struct.unpack('<i4', 'ab')", "data string too short")]
    [InlineData("struct.pack('q', 1)", "invalid format option")]
    [InlineData("struct.size('s')", "no fixed size")]
    [InlineData("struct.pack('!3 i', 1)", "power of 2")]
    public void BadUseRaisesLuaErrors(string call, string message)
    {
        var e = Assert.Throws<LuaException>(() => lua.DoString(call));
        Assert.Contains(message, e.LuaMessage);
    }

    [Fact]
    public void IntegersOfEveryWidthRoundTrip()
    {
        Gen.Select(Gen.Int[1, 8], Gen.Long, Gen.Bool, Gen.Bool).Sample((size, value, signed, little) =>
        {
            // Largest signed value of the width: 127 for size 1, 32767 for size 2.
            long limit = size == 8 ? long.MaxValue : (1L << (8 * size - 1)) - 1;
            // The remainder comes before Math.Abs, which throws on long.MinValue. Size 8 needs its
            // own bound because C# masks a shift by 64 to a shift by 0, which would make the limit
            // 0.
            long v = signed ? Math.Clamp(value, -limit - 1, limit) : Math.Clamp(Math.Abs(value % (1L << 52)), 0, size == 8 ? long.MaxValue : (1L << (8 * size)) - 1);
            v = Math.Clamp(v, -(1L << 52), 1L << 52); // exact in a Lua number
            string format = (little ? "<" : ">") + (signed ? "i" : "I") + size;
            lua.SetGlobal("fmt", format);
            lua.SetGlobal("val", (double)v);
            lua.DoString("__ok = struct.unpack(fmt, struct.pack(fmt, val)) == val");
            return Equals(lua.GetGlobal("__ok"), true);
        }, iter: 500, threads: 1);
    }

    [Fact]
    public void UnpackingArbitraryBytesNeverBreaksTheState()
    {
        string[] formats = { "<i4", ">I2", "s", "c0", "Bc0", "!8 d b", "<f f", "c5", ">L s", "i3 i5" };
        Gen.Select(Gen.Byte.Array[0, 24], Gen.Int[0, formats.Length - 1]).Sample((bytes, f) =>
        {
            lua.SetGlobal("data", bytes);
            lua.SetGlobal("fmt", formats[f]);
            // `pcall` turns a Lua error into false. Both true and false pass, since many samples
            // are too short for their format; what counts is that the call returns and the stack
            // is level.
            lua.DoString("__ok = pcall(struct.unpack, fmt, data)");
            return lua.StackTop == 0 && lua.GetGlobal("__ok") is bool;
        }, iter: 2000, threads: 1);
    }
}

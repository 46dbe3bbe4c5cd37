/*
 * Pins down what JsonConvert.AnalysisJson accepts and how it fails. A syntax error must arrive as
 * JsonAnalysisException with an exact message and a zero-based index, a text that stops too soon
 * as ArgumentOutOfRangeException, and null as ArgumentNullException. The accepted texts show where
 * the reader departs from standard JSON: an array may end in a comma, the root's first character
 * may be wrong, and text after the root is ignored, while an empty object, a signed number or an
 * exponent is refused.
 */
using Json.Analysis;

namespace Game.Tests.Core.Json;

public class JsonConvertTests
{
    const string MemberStart = "不能识别的字符“{0}”！应为“\"”";
    const string UnknownChar = "不能识别的字符“{0}”！";
    /// <summary>
    /// Besides {0} this text holds a bare opening brace, on which string.Format throws
    /// FormatException, so the test below fills it with Replace instead.
    /// </summary>
    const string UnknownElement = "未知Element“{0}”应该为【[、{、\"、true、false、null】";

    /// <summary>
    /// The index points at the character that broke the rule, or just past a number that was first
    /// read whole. In {"a":1,} the closing brace is character 7. In {"a":1.2.3} the run 1.2.3
    /// covers 5 to 9 and is rejected at 10. A repeated key is reported at its colon, index 10, once
    /// the key has been read. The Arabic digit cannot start a value, yet after a 1 it is taken into
    /// the number and spoils it.
    /// </summary>
    [Theory]
    [InlineData("{}", "不能识别的字符“}”！应为“\"”", 1)]
    [InlineData("{\"a\":1,}", "不能识别的字符“}”！应为“\"”", 7)]
    [InlineData("{ 1:2}", "不能识别的字符“1”！应为“\"”", 2)]
    [InlineData("{\"a\":1,\"a\":2}", "已经添加键值：“a”", 10)]
    [InlineData("{\"a\":-1}", "未知Element“-”应该为【[、{、\"、true、false、null】", 5)]
    [InlineData("{\"a\":+1}", "未知Element“+”应该为【[、{、\"、true、false、null】", 5)]
    [InlineData("{\"a\":.5}", "未知Element“.”应该为【[、{、\"、true、false、null】", 5)]
    [InlineData("{\"a\":١}", "未知Element“١”应该为【[、{、\"、true、false、null】", 5)]
    [InlineData("{\"a\":1.2.3}", "不能识别的数字类型！", 10)]
    [InlineData("{\"a\":1١}", "不能识别的数字类型！", 7)]
    [InlineData("{\"a\":\"x\ny\"}", "传入的JSON字符串内容中不允许有换行！", 7)]
    [InlineData("{\"a\":\"x\ry\"}", "传入的JSON字符串内容中不允许有换行！", 7)]
    [InlineData("{\"a\nb\":1}", "传入的JSON字符串内容中不允许有换行！", 3)]
    [InlineData("{\"a\":tru}", "读取布尔值出错！", 8)]
    [InlineData("{\"a\":fals}", "读取布尔值出错！", 9)]
    [InlineData("{\"a\":txue}", "读取布尔值出错！", 6)]
    [InlineData("{\"a\":nul}", "读取null出错！", 8)]
    [InlineData("[truex]", "不能识别的字符“x”！", 5)]
    [InlineData("[1e5]", "不能识别的字符“e”！", 2)]
    [InlineData("{\"a\" 1}", "不能识别的字符“1”！", 5)]
    [InlineData("{\"a\":1 2}", "不能识别的字符“2”！", 7)]
    [InlineData("[1 2]", "不能识别的字符“2”！", 3)]
    [InlineData("[,1]", "未知Element“,”应该为【[、{、\"、true、false、null】", 1)]
    [InlineData("{\"a\":\"\\u12g4\"}", "不是有效的Unicode字符！", 10)]
    [InlineData("{\"a\":\"x\\", "未知的结尾！", 7)]
    public void Syntax_errors_carry_the_message_and_position(string text, string message, int index)
    {
        // Throws wants this exact type, so an ArgumentOutOfRangeException from reading past the
        // end fails the row.
        var e = Assert.Throws<JsonAnalysisException>(() => JsonConvert.AnalysisJson(text));
        Assert.Equal(message, e.Message);
        Assert.Equal(index, e.Index);
    }

    [Fact]
    public void Message_formats_print_the_character_found()
    {
        var e = Assert.Throws<JsonAnalysisException>(() => JsonConvert.AnalysisJson("{\"a\":[1;]}"));
        Assert.Equal(string.Format(UnknownChar, ';'), e.Message);
        Assert.Equal(string.Format(MemberStart, 'x'), Assert.Throws<JsonAnalysisException>(() => JsonConvert.AnalysisJson("{x")).Message);
        Assert.Equal(UnknownElement.Replace("{0}", "?", StringComparison.Ordinal),
            Assert.Throws<JsonAnalysisException>(() => JsonConvert.AnalysisJson("[?]")).Message);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   \t\r\n ")]
    [InlineData("[")]
    [InlineData("{")]
    [InlineData("{\"a\"")]
    [InlineData("{\"a\":")]
    [InlineData("{\"a\":1")]
    [InlineData("{\"a\":tru")]
    [InlineData("{\"a\":nu")]
    [InlineData("[1,2")]
    [InlineData("{\"a\":\"abc")]
    [InlineData("{\"abc")]
    [InlineData("{\"a\":\"\\u12")]
    public void A_text_that_ends_early_fails_out_of_range(string text)
    {
        var e = Assert.ThrowsAny<Exception>(() => JsonConvert.AnalysisJson(text));
        Assert.IsNotType<JsonAnalysisException>(e);
        Assert.IsType<ArgumentOutOfRangeException>(e);
    }

    [Fact]
    public void A_missing_text_is_an_invalid_argument() =>
        Assert.Throws<ArgumentNullException>(() => JsonConvert.AnalysisJson(null!));

    /// <summary>
    /// ToString writes strings without quotes and with their escapes untouched, so {"a":"b"} prints
    /// as {"a":b}, which is not JSON. Numbers are normalised: 007 prints as 7 and 1. as 1. No-break
    /// and ideographic spaces count as blanks.
    /// </summary>
    [Theory]
    [InlineData("[]", "[]")]
    [InlineData("[1,2,]", "[1,2]")]
    [InlineData("x\"a\":1}", "{\"a\":1}")]
    [InlineData("{\"a\":1} and then ]]] anything", "{\"a\":1}")]
    [InlineData("{\"a\":1.5}", "{\"a\":1.5}")]
    [InlineData("{\"a\":1.}", "{\"a\":1}")]
    [InlineData("{\"a\":007}", "{\"a\":7}")]
    [InlineData(" \t\r\n[true,false,null]", "[true,false,null]")]
    [InlineData("\u00a0\u3000[ 1 , [ ] , { \"k\" : [ 2 ] } ]", "[1,[],{\"k\":[2]}]")]
    [InlineData("{\"a\":\"b\"}", "{\"a\":b}")]
    [InlineData("{\"a\":\"x\ty\"}", "{\"a\":x\ty}")]
    [InlineData("{\"url\":\"http:\\/\\/h.cn\\/a\"}", "{\"url\":http:\\/\\/h.cn\\/a}")]
    [InlineData("{\"q\":\"say \\\"hi\\\"\"}", "{\"q\":say \\\"hi\\\"}")]
    [InlineData("{\"u\":\"\\u00e9\\uABCD\"}", "{\"u\":\\u00e9\\uABCD}")]
    [InlineData("{\"z\":{\"y\":[{\"x\":null}]},\"w\":0}", "{\"z\":{\"y\":[{\"x\":null}]},\"w\":0}")]
    public void Valid_texts_parse_to_the_expected_tree(string text, string printed)
    {
        Assert.Equal(printed, JsonConvert.AnalysisJson(text).ToString());
    }

    [Fact]
    public void Root_kind_follows_the_first_non_blank_character()
    {
        Assert.IsType<JsonArray>(JsonConvert.AnalysisJson("  [1]"));
        Assert.IsType<JsonObject>(JsonConvert.AnalysisJson("{\"a\":1}"));
        // Since x is not an opening square bracket, the reader takes it in place of the opening
        // brace and goes on with the first key.
        var obj = Assert.IsType<JsonObject>(JsonConvert.AnalysisJson("x\"a\":1}"));
        Assert.Equal(1.0, Assert.IsType<JsonNumber>(obj["a"]).Value);
    }

    [Fact]
    public void Escapes_stay_as_written_in_the_value()
    {
        // In the C# literal \\/ is a backslash and a slash, and both must still be in Value. The
        // value of q comes back as four characters: a, backslash, quote, b.
        var obj = (JsonObject)JsonConvert.AnalysisJson("{\"url\":\"http:\\/\\/h.cn\\/a\",\"q\":\"a\\\"b\",\"n\":\"x\\ny\"}");
        Assert.Equal("http:\\/\\/h.cn\\/a", ((JsonString)obj["url"]!).Value);
        Assert.Equal("a\\\"b", ((JsonString)obj["q"]!).Value);
        Assert.Equal("x\\ny", ((JsonString)obj["n"]!).Value);
    }

    [Fact]
    public void Nesting_deeper_than_the_limit_is_a_syntax_error_not_a_crash()
    {
        // A stack overflow cannot be caught in .NET and would end the test run, so depth has to be
        // limited by a count. The brackets sit at indexes 0, 1, 2 and so on, which puts the first
        // one too many at index MaxDepth.
        string deep = new string('[', 200_000);
        var e = Assert.Throws<JsonAnalysisException>(() => JsonConvert.AnalysisJson(deep));
        Assert.Equal(JsonConvert.MaxDepth, e.Index);

        // Exactly MaxDepth levels must pass, which fixes the limit from the other side.
        string ok = new string('[', JsonConvert.MaxDepth) + new string(']', JsonConvert.MaxDepth);
        Assert.IsType<JsonArray>(JsonConvert.AnalysisJson(ok));
        // The text is never closed, so if objects escaped the depth check it would fail with
        // another exception type or overflow the stack.
        string objects = "{\"a\":" + string.Concat(Enumerable.Repeat("{\"a\":", 100_000));
        Assert.Throws<JsonAnalysisException>(() => JsonConvert.AnalysisJson(objects));
    }
}

/*
 * Checks the element tree that JsonConvert.AnalysisJson returns: path lookup, the dictionary and
 * list behaviour of objects and arrays, number printing, and equality with its hash codes. Most
 * trees are parsed from short texts, and results are often compared through ToString, so a change
 * to printing shows up in several tests. Equality depends on the kind: numbers, booleans and nulls
 * compare by value, arrays by order, objects by key whatever the order, and strings by identity.
 */
using Json.Analysis;

namespace Game.Tests.Core.Json;

public class JsonElementTests
{
    /// <summary>
    /// The cast throws InvalidCastException when the root is an array, so this suits object texts.
    /// </summary>
    static JsonObject Obj(string text) => (JsonObject)JsonConvert.AnalysisJson(text);

    [Fact]
    public void GetValue_walks_a_key_path_through_objects()
    {
        // A C# null means that the path leads nowhere: a key is missing, the path is empty, or it
        // tries to go on through a string or a JSON null. A JSON null that is really there comes
        // back as a JsonNull element, which lets callers tell the two apart.
        var root = Obj("{\"param_list\":{\"update_url\":\"x\"},\"a\":null}");
        Assert.Equal("x", Assert.IsType<JsonString>(root.GetValue("param_list", "update_url")).Value);
        Assert.IsType<JsonObject>(root.GetValue("param_list"));
        Assert.Null(root.GetValue("param_list", "update_url", "y"));
        Assert.Null(root.GetValue());
        Assert.Null(root.GetValue("missing"));
        Assert.Null(root.GetValue("param_list", "missing"));
        Assert.Null(root.GetValue("a", "b"));

        var nul = Assert.IsType<JsonNull>(root.GetValue("a"));
        Assert.Equal("null", nul.ToString());
    }

    [Fact]
    public void Object_is_an_insertion_ordered_dictionary()
    {
        var obj = Obj("{\"b\":1,\"a\":2,\"c\":3}");
        Assert.Equal(["b", "a", "c"], obj.Keys);
        // Unlike a Dictionary, the indexer answers null for an unknown key instead of throwing.
        Assert.Null(obj["zzz"]);
        // Setting an existing key keeps its place and a new key goes to the end, so a stays second
        // and d comes last.
        obj["a"] = new JsonBoolean(true);
        obj["d"] = new JsonNull();
        Assert.Equal("{\"b\":1,\"a\":true,\"c\":3,\"d\":null}", obj.ToString());
        Assert.Throws<ArgumentException>(() => obj.Add("b", new JsonNumber(9)));
        Assert.False(obj.IsReadOnly);
        Assert.Equal(4, obj.Count);
        Assert.True(obj.ContainsKey("c"));
        Assert.False(obj.ContainsKey("C"));

        // Contains looks at the value as well as the key: 3 under c is found, 4 is not.
        Assert.Contains(new KeyValuePair<string, JsonElement>("c", new JsonNumber(3)), obj);
        Assert.DoesNotContain(new KeyValuePair<string, JsonElement>("c", new JsonNumber(4)), obj);
        // The pair form of Remove goes by key alone.
        Assert.True(obj.Remove(new KeyValuePair<string, JsonElement>("c", new JsonNumber(42))));
        Assert.False(obj.ContainsKey("c"));
        Assert.Throws<NotSupportedException>(() => obj.CopyTo(new KeyValuePair<string, JsonElement>[8], 0));

        var pairs = new List<string>();
        foreach (var pair in obj)
            pairs.Add(pair.Key + "=" + pair.Value);
        Assert.Equal(["b=1", "a=true", "d=null"], pairs);
        obj.Clear();
        Assert.Empty(obj);
    }

    [Fact]
    public void Array_list_operations_use_element_equality()
    {
        var array = (JsonArray)JsonConvert.AnalysisJson("[1,true,null,\"s\"]");
        Assert.Contains(new JsonNumber(1), array);
        Assert.Equal(2, array.IndexOf(new JsonNull()));
        // The array does hold an "s", but a newly made JsonString is a different instance and
        // strings are equal only to themselves.
        Assert.Equal(-1, array.IndexOf(new JsonString("s")));
        // Starting from 1, true, null, "s": removing true leaves 1, null, "s"; the insert gives
        // 0.5, 1, null, "s"; index 1 becomes 7; and RemoveAt(3) drops the string.
        Assert.True(array.Remove(new JsonBoolean(true)));
        array.Insert(0, new JsonNumber(0.5));
        array[1] = new JsonNumber(7);
        array.RemoveAt(3);
        Assert.Equal("[0.5,7,null]", array.ToString());
        // Copying starts at slot 1, so slot 0 stays null and the 7 from index 1 lands in slot 2.
        var copy = new JsonElement[4];
        array.CopyTo(copy, 1);
        Assert.Null(copy[0]);
        Assert.Equal(new JsonNumber(7), copy[2]);
        Assert.False(array.IsReadOnly);
    }

    /// <summary>
    /// The exponent form does not depend on size alone. 1E+15 is used for a round 1e15, while
    /// 1234567890123456.7 is written out; doubles there lie 0.25 apart, so it is stored as .75 and
    /// one decimal is enough to find it again.
    /// </summary>
    [Theory]
    [InlineData(3.0, "3")]
    [InlineData(2.5, "2.5")]
    [InlineData(0.1 + 0.2, "0.30000000000000004")]
    [InlineData(1e15, "1E+15")]
    [InlineData(123456789012345.0, "123456789012345")]
    [InlineData(1234567890123456.7, "1234567890123456.8")]
    [InlineData(1e17, "1E+17")]
    [InlineData(0.0001, "0.0001")]
    [InlineData(0.00001, "1E-05")]
    [InlineData(0.0, "0")]
    [InlineData(-12.25, "-12.25")]
    [InlineData(1e16, "1E+16")]
    [InlineData(1.5e300, "1.5E+300")]
    [InlineData(5e-324, "5E-324")]
    [InlineData(0.000123, "0.000123")]
    [InlineData(1.25e-7, "1.25E-07")]
    [InlineData(100.0, "100")]
    [InlineData(10.01, "10.01")]
    public void Number_text_is_the_shortest_round_trip_form(double value, string text)
    {
        Assert.Equal(text, new JsonNumber(value).ToString());
    }

    /// <summary>
    /// Calls Equals on the left element alone. That is why the tests with a longer and a shorter
    /// array or object are written in both directions.
    /// </summary>
    static void Same(JsonElement a, JsonElement b) => Assert.True(a.Equals(b), $"{a} should equal {b}");

    static void Differ(JsonElement a, JsonElement b) => Assert.False(a.Equals(b), $"{a} should not equal {b}");

    [Fact]
    public void Equality_and_hashes_follow_the_element_kind()
    {
        Differ(JsonConvert.AnalysisJson("[1,2]"), JsonConvert.AnalysisJson("[1,2,3]"));
        Differ(JsonConvert.AnalysisJson("[1,2,3]"), JsonConvert.AnalysisJson("[1,2]"));
        Differ(JsonConvert.AnalysisJson("[1,2]"), JsonConvert.AnalysisJson("[2,1]"));
        Same(JsonConvert.AnalysisJson("[1,[true,null]]"), JsonConvert.AnalysisJson("[1,[true,null]]"));

        // Strings compare by identity, so trees that hold them are equal only to themselves.
        var s1 = Obj("{\"a\":\"b\"}");
        Differ(s1, Obj("{\"a\":\"b\"}"));
        Same(s1, s1);
        Same(Obj("{\"a\":1}"), Obj("{\"a\":1}"));
        Same(Obj("{\"a\":1,\"b\":2}"), Obj("{\"b\":2,\"a\":1}"));
        // Equal objects must have equal hashes, so the hash cannot depend on the order of the
        // members.
        Assert.Equal(Obj("{\"a\":1,\"b\":2}").GetHashCode(), Obj("{\"b\":2,\"a\":1}").GetHashCode());
        Differ(Obj("{\"a\":1}"), Obj("{\"a\":1,\"b\":1}"));
        Differ(Obj("{\"a\":1,\"b\":1}"), Obj("{\"a\":1}"));
        Differ(Obj("{\"a\":1}"), Obj("{\"b\":1}"));

        Same(new JsonNumber(double.NaN), new JsonNumber(double.NaN));
        // The two zeros differ in their sign bit, and so do the two NaNs below. A hash taken from
        // the raw bits would separate them although they count as equal.
        Same(new JsonNumber(0.0), new JsonNumber(-0.0));
        Assert.Equal(new JsonNumber(0.0).GetHashCode(), new JsonNumber(-0.0).GetHashCode());
        Assert.Equal(new JsonNumber(double.NaN).GetHashCode(), new JsonNumber(-double.NaN).GetHashCode());
        // The hash folds the upper half of the 64 bits onto the lower. For 2.5 the bits are
        // 0x4004000000000000, so the result is 0x40040000.
        long bits = BitConverter.DoubleToInt64Bits(2.5);
        Assert.Equal((int)bits ^ (int)(bits >> 32), new JsonNumber(2.5).GetHashCode());

        Same(new JsonNull(), new JsonNull());
        // String hashes are seeded per process in .NET, so the expected value has to be computed
        // here and cannot be a literal.
        Assert.Equal("null".GetHashCode(StringComparison.Ordinal), new JsonNull().GetHashCode());
        Assert.Equal(1, new JsonBoolean(true).GetHashCode());
        Assert.Equal(0, new JsonBoolean(false).GetHashCode());
        Same(new JsonBoolean(true), new JsonBoolean(true));
        Differ(new JsonBoolean(false), new JsonNumber(0));
        Assert.False(new JsonNull().Equals(null));
        Differ(new JsonArray(), new JsonObject());
        Assert.Equal(0, new JsonArray().GetHashCode());
    }
}

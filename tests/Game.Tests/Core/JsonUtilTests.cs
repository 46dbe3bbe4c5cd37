/*
 * Checks JsonUtil.FromJson on objects, lists and arrays, on a JSON null, and on broken text. Lists
 * and arrays are read through JsonUtil.Pack, whose data field holds the value.
 */
using Vexa;

namespace Game.Tests.Core;

public class JsonUtilTests
{
    /// <summary>
    /// Members are matched by name, so these fields are spelled exactly like the JSON keys.
    /// </summary>
    public class NavData
    {
        public string? scene;
        public int level;
        public List<string>? tags;
    }

    [Fact]
    public void Reads_an_object_by_its_fields()
    {
        // The key extra has no field in NavData and must be passed over without an error.
        var nav = JsonUtil.FromJson<NavData>("{\"scene\":\"main\",\"level\":3,\"tags\":[\"a\",\"b\"],\"extra\":true}");
        Assert.NotNull(nav);
        Assert.Equal("main", nav!.scene);
        Assert.Equal(3, nav.level);
        Assert.Equal(["a", "b"], nav.tags!);
    }

    [Fact]
    public void Lists_and_arrays_are_read_through_the_pack()
    {
        Assert.Equal([1, 2, 3], JsonUtil.FromJson<int[]>("[1,2,3]")!);
        var list = JsonUtil.FromJson<List<NavData>>("[{\"level\":1},{\"level\":2}]");
        Assert.Equal(2, list!.Count);
        Assert.Equal(2, list[1].level);
    }

    [Fact]
    public void Null_text_gives_none_for_reference_types()
    {
        Assert.Null(JsonUtil.FromJson<NavData>("null"));
        // Lists short-cut the same way; the wrapped form {"data":null} would read as none too.
        Assert.Null(JsonUtil.FromJson<List<int>>("null"));
        Assert.Null(JsonMapper.FromJson<JsonUtil.Pack<List<int>>>("{\"data\":null}")!.data);
        // The blank in front must not keep the text from being recognised as null.
        Assert.Null(JsonUtil.FromJson<int[]>(" null"));
    }

    [Fact]
    public void Bad_text_fails_as_an_invalid_argument()
    {
        Assert.Throws<ArgumentException>(() => JsonUtil.FromJson<NavData>("{\"level\":"));
        // The text is valid JSON here, but a string cannot fill an int field; this has to surface
        // as the same exception as broken syntax.
        Assert.Throws<ArgumentException>(() => JsonUtil.FromJson<NavData>("{\"level\":\"x\"}"));
        Assert.Throws<ArgumentException>(() => JsonUtil.FromJson<int[]>("[1,"));
    }
}

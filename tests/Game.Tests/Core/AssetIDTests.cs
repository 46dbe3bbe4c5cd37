/*
 * Pins down how a bundle name and an asset name together identify an asset: emptiness, equality,
 * hashing, printing and JSON form. The GUID is carried along but takes no part in identity. Values
 * come from the constructor, the property setters or JSON, and JSON is the route used here to give
 * a GUID.
 */
using Corvane;

namespace Game.Tests.Core;

public class AssetIDTests
{
    [Fact]
    public void Empty_is_empty_and_equals_two_empty_names()
    {
        Assert.True(AssetID.Empty.IsEmpty);
        Assert.Equal(AssetID.Empty, new AssetID("", ""));
        // A default struct runs no constructor, so its string fields are null, yet it must equal
        // Empty, hash the same and read its bundle name as an empty string.
        Assert.Equal(AssetID.Empty, default);
        Assert.Equal(AssetID.Empty.GetHashCode(), default(AssetID).GetHashCode());
        Assert.Equal("", default(AssetID).BundleName);
        Assert.Equal(": ", AssetID.Empty.ToString());
    }

    /// <summary>
    /// One empty name is enough for IsEmpty, but equality still compares both, so ("b", "") is
    /// empty without being equal to Empty.
    /// </summary>
    [Theory]
    [InlineData("b", "", true)]
    [InlineData("", "a", true)]
    [InlineData("b", "a", false)]
    public void One_empty_name_makes_an_identifier_empty(string bundle, string asset, bool empty)
    {
        var id = new AssetID(bundle, asset);
        Assert.Equal(empty, id.IsEmpty);
        Assert.NotEqual(AssetID.Empty, id);
    }

    [Fact]
    public void Equality_and_hash_use_the_two_names_only()
    {
        var a = JsonUtil.FromJson<AssetID>("{\"bundleName\":\"ui\",\"assetName\":\"btn\",\"assetGUID\":\"1111\"}");
        var b = JsonUtil.FromJson<AssetID>("{\"bundleName\":\"ui\",\"assetName\":\"btn\",\"assetGUID\":\"2222\"}");
        Assert.Equal("1111", a.AssetGUID);
        Assert.True(a.Equals(b));
        Assert.True(a == b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());

        Assert.NotEqual(new AssetID("UI", "btn"), new AssetID("ui", "btn"));
        Assert.NotEqual(new AssetID("ui", "Btn"), new AssetID("ui", "btn"));
        Assert.NotEqual(new AssetID("a", "b").GetHashCode(), new AssetID("b", "a").GetHashCode());
        // The expected hash is computed at run time because .NET string hashes differ between
        // processes. Multiplying only the bundle hash by 397 makes swapped names differ, and the
        // product may overflow, hence unchecked.
        Assert.Equal(unchecked(("a".GetHashCode() * 397) ^ "b".GetHashCode()), new AssetID("a", "b").GetHashCode());

        var set = new HashSet<AssetID> { a };
        Assert.Contains(b, set);
    }

    [Fact]
    public void Authored_data_keeps_the_three_fields_in_declaration_order()
    {
        Assert.Equal("{\"bundleName\":\"ui\",\"assetName\":\"btn\",\"assetGUID\":\"\"}", Vexa.JsonMapper.ToJson(new AssetID("ui", "btn")));
    }

    [Fact]
    public void Names_are_writable_and_print_as_bundle_colon_asset()
    {
        var id = new AssetID();
        id.BundleName = "a";
        id.AssetName = "b";
        Assert.Equal("a: b", id.ToString());
        Assert.False(id.IsEmpty);
    }
}

/*
 * Checks how a table of string keys and bit masks drives the `_PostEffectType` value and the
 * `ENABLE_POST_EFFECT` keyword of a material. `Asset` fills a table and enables it, which makes it
 * the static instance that `EnableKeyword` and `DisableKeyword` go through, so a test has to call
 * it before it expects those calls to have an effect. `Mat` supplies a material with or without
 * the type property, and `Type` reads the resulting bits back. The instance is static and outlives
 * a test, so `Dispose` resets it after each case.
 */
using Game.Tests.Core;
using Glimr;
using Vexa.Rendering;

namespace Game.Tests.Render;

/// <summary>The keyword asset's table of keys and masks and how it switches effect bits on materials.</summary>
public sealed class ShaderKeywordAssetTests : IDisposable
{
    static readonly string WithType = TestShaders.Plain("Test/PostEffectType", "_PostEffectType float 0");

    static OptimizeShaderKeywordAsset Asset(params (string key, int mask)[] table)
    {
        var a = new OptimizeShaderKeywordAsset { keywords = new OptimizeShaderKeywordAsset.Keyword[table.Length] };
        for (int i = 0; i < table.Length; i++)
            a.keywords[i] = new OptimizeShaderKeywordAsset.Keyword { key = table[i].key, mask = table[i].mask };
        // The table is read here, so it must be filled first; repeated entries are reported during
        // this call.
        a.OnEnable();
        return a;
    }

    /// <summary>
    /// The variant without the property comes from a text replacement, so the replaced words must
    /// match the declaration in `WithType` exactly, or both variants would have the property.
    /// </summary>
    static Material Mat(bool withType) => new(withType ? Shader.Parse(WithType) : Shader.Parse(WithType.Replace("_PostEffectType float 0", "_Other float 0")));

    /// <summary>
    /// The bits are stored in a float property, and the cast lets them be compared with a sum of
    /// masks.
    /// </summary>
    static int Type(Material m) => (int)m.GetFloat(Shader.PropertyId("_PostEffectType"));

    public void Dispose() => OptimizeShaderKeywordAsset.ResetForTests();

    // Steps: "+key" enables (single), "&key" enables (added), "-key" disables, "-#n" disables by mask n.
    [Theory]
    [InlineData("+a &b", 3, true)]
    [InlineData("+a &b -b", 1, true)]
    [InlineData("+a &b -#3", 0, false)]
    [InlineData("+a &b -a -b", 0, false)]
    [InlineData("&b +a", 1, true)]
    [InlineData("+a +b", 2, true)]
    [InlineData("+a -b", 1, true)]
    [InlineData("+a -a", 0, false)]
    public void Effects_switch_on_and_off_by_key(string steps, int expectedType, bool keywordOn)
    {
        // With a = 1 and b = 2, "+a &b -b" goes 1, then 1 | 2 = 3, then back to 1. "&b +a" ends at
        // 1 because a single enable replaces the bits already there.
        Asset(("a", 1), ("b", 2));
        var m = Mat(true);
        foreach (var step in steps.Split(' '))
        {
            string key = step[1..];
            switch (step[0])
            {
                case '+':
                    OptimizeShaderKeywordAsset.EnableKeyword(m, key, true);
                    break;
                case '&':
                    OptimizeShaderKeywordAsset.EnableKeyword(m, key, false);
                    break;
                // This guarded case has to precede the default, which would otherwise look up "#3"
                // as a key; "-#3" clears bits 1 and 2 in one call.
                case '-' when key.StartsWith('#'):
                    OptimizeShaderKeywordAsset.DisableKeyword(m, int.Parse(key[1..]));
                    break;
                default:
                    OptimizeShaderKeywordAsset.DisableKeyword(m, key);
                    break;
            }
        }
        Assert.Equal(expectedType, Type(m));
        Assert.Equal(keywordOn, m.IsKeywordEnabled("ENABLE_POST_EFFECT"));
    }

    [Fact]
    public void A_material_without_the_type_property_gets_the_keyword_and_keeps_it()
    {
        Asset(("a", 1));
        var m = Mat(false);
        OptimizeShaderKeywordAsset.EnableKeyword(m, "a", true);
        Assert.True(m.IsKeywordEnabled("ENABLE_POST_EFFECT"));
        // With no property to hold the bits, disabling the only enabled key leaves the keyword on.
        OptimizeShaderKeywordAsset.DisableKeyword(m, "a");
        Assert.True(m.IsKeywordEnabled("ENABLE_POST_EFFECT"));
    }

    [Fact]
    public void Unknown_keys_are_logged_and_change_nothing_and_nothing_happens_without_an_instance()
    {
        // No asset is enabled yet, so the first call must neither log nor touch the material.
        var m = Mat(true);
        using (var log = new LogCapture())
        {
            OptimizeShaderKeywordAsset.EnableKeyword(m, "a", true);
            Assert.Empty(log.Errors);
        }
        Assert.False(m.IsKeywordEnabled("ENABLE_POST_EFFECT"));
        var asset = Asset(("a", 1));
        using (var log = new LogCapture())
        {
            OptimizeShaderKeywordAsset.EnableKeyword(m, "zz", true);
            OptimizeShaderKeywordAsset.DisableKeyword(m, "yy");
            Assert.Equal(["EnableKeyword Fail! Not Exist Key:zz", "DisableKeyword Fail! Not Exist Key:yy"], log.Errors);
        }
        Assert.False(m.IsKeywordEnabled("ENABLE_POST_EFFECT"));
        // Failed lookups answer with 0 for a key and an empty string for a mask instead of
        // throwing.
        Assert.Equal(0, asset.GetKeywordMask("zz"));
        Assert.Equal(string.Empty, asset.GetKeyword(64));
        Assert.Same(asset, OptimizeShaderKeywordAsset.Instance);
        asset.OnDisable();
        Assert.Null(OptimizeShaderKeywordAsset.Instance);
    }

    [Fact]
    public void A_repeated_key_or_mask_is_skipped_and_the_entries_after_it_still_load()
    {
        // The capture opens before the asset is built, because the errors are logged while the
        // table loads.
        using var log = new LogCapture();
        // The third entry repeats a key and the fourth repeats a mask. Each is dropped whole, so
        // mask 4 finds no key and "Other" finds no mask.
        var asset = Asset(("Mask_ClipRect", 1), ("NormalGray", 2), ("Mask_ClipRect", 4), ("Other", 2), ("Last", 8));
        Assert.Equal(2, log.Errors.Count);
        Assert.Equal(1, asset.GetKeywordMask("Mask_ClipRect"));
        Assert.Equal("NormalGray", asset.GetKeyword(2));
        Assert.Equal(0, asset.GetKeywordMask("Other"));
        Assert.Equal(string.Empty, asset.GetKeyword(4));
        Assert.Equal(8, asset.GetKeywordMask("Last"));
    }
}

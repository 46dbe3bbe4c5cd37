using Vexa;
using Vexa.Rendering;
using Vexa.Script;

/// <summary>
/// Names the bits of "_PostEffectType": the system's shaders carry one keyword, "ENABLE_POST_EFFECT", and select their
/// screen effects by the bits of that property. The asset enabled last is the process-wide instance; the UI switches
/// its clip rectangle ("Mask_ClipRect") and grey ("NormalGray") through it. Script-bound: the constructor and Instance.
/// </summary>
// The scripts see the constructor and the instance; the UI and character code switch effects.
[LuaBind(Exclude = ["EnablePostEffect", "DataType"])]
public sealed class OptimizeShaderKeywordAsset : VexaObject
{
    public const string EnablePostEffect = "ENABLE_POST_EFFECT";
    public const string DataType = nameof(OptimizeShaderKeywordAsset);

    static readonly int postEffectTypeId = ShaderProperties.ToId("_PostEffectType");
    static OptimizeShaderKeywordAsset? instance;

    /// <summary>One authored entry: a bit mask and its key.</summary>
    public sealed class Keyword
    {
        public int mask;
        public string key = string.Empty;
    }

    [LuaHide]
    public Keyword?[] keywords = [];

    [LuaHide]
    public readonly Dictionary<string, int> key2IndexMap = new(StringComparer.Ordinal);

    [LuaHide]
    public readonly Dictionary<int, string> index2Keymap = new();

    public static OptimizeShaderKeywordAsset? Instance => instance;

    /// <summary>
    /// The table the system's shaders are written for: "Mask_ClipRect" is bit 1, "NormalGray" bit 2; the actors'
    /// own switches "HDTexture" and "MultiColor" are bits 4 and 8 (actor templates ask for them by key).
    /// </summary>
    [LuaHide]
    public static OptimizeShaderKeywordAsset CreateDefault() => new()
    {
        keywords =
        [
            new Keyword { mask = 1, key = "Mask_ClipRect" }, new Keyword { mask = 2, key = "NormalGray" },
            new Keyword { mask = 4, key = "HDTexture" }, new Keyword { mask = 8, key = "MultiColor" },
        ],
    };

    /// <summary>
    /// Makes the asset the instance and builds its maps from the table in order. A repeated key or mask would make one
    /// of the two unreachable: that entry is refused with an error and the entries after it still load.
    /// </summary>
    [LuaHide]
    public void OnEnable()
    {
        instance = this;
        key2IndexMap.Clear();
        index2Keymap.Clear();
        for (int i = 0; i < keywords.Length; i++)
        {
            var k = keywords[i];
            if (k == null || key2IndexMap.ContainsKey(k.key ?? string.Empty) || index2Keymap.ContainsKey(k.mask))
            {
                Log.Error($"[OptimizeShaderKeywordAsset] keyword {i} repeats a key or mask: {k?.key} {k?.mask}; skipped");
                continue;
            }
            key2IndexMap.Add(k.key ?? string.Empty, k.mask);
            index2Keymap.Add(k.mask, k.key ?? string.Empty);
        }
    }

    [LuaHide]
    public void OnDisable() => instance = null;

    protected override void OnAssetDestroyed()
    {
        if (instance == this)
            instance = null;
    }

    [LuaHide]
    public string GetKeyword(int mask) => index2Keymap.TryGetValue(mask, out var key) ? key : string.Empty;

    [LuaHide]
    public int GetKeywordMask(string key) => key != null && key2IndexMap.TryGetValue(key, out int mask) ? mask : 0;

    [LuaHide]
    public static void EnableKeyword(Material? material, string key, bool isSingle)
    {
        if (TryGetMask(key, "EnableKeyword Fail! Not Exist Key:{0}", out int mask))
            EnableKeyword(material, mask, isSingle);
    }

    /// <summary>The mask of a key of the instance; false without an instance, and logged for a key not in the table.</summary>
    static bool TryGetMask(string? key, string notFound, out int mask)
    {
        mask = 0;
        var asset = instance;
        if (asset == null)
            return false;
        if (key != null && asset.key2IndexMap.TryGetValue(key, out mask))
            return true;
        Log.Error(string.Format(notFound, key));
        return false;
    }

    /// <summary>Switches the master keyword on; "_PostEffectType" becomes the mask (single) or gains its bits.</summary>
    [LuaHide]
    public static void EnableKeyword(Material? material, int mask, bool isSingle)
    {
        if (material == null || !material.IsAlive)
            return;
        material.EnableKeyword(EnablePostEffect);
        if (material.HasProperty(postEffectTypeId))
        {
            int current = (int)material.GetFloat(postEffectTypeId);
            material.SetFloat(postEffectTypeId, isSingle ? mask : current | mask);
        }
    }

    [LuaHide]
    public static void DisableKeyword(Material? material, string key)
    {
        if (TryGetMask(key, "DisableKeyword Fail! Not Exist Key:{0}", out int mask))
            DisableKeyword(material, mask);
    }

    /// <summary>
    /// Clears the mask's bits from "_PostEffectType", so only the effects still on are applied; the master keyword
    /// goes off once no bit is left.
    /// </summary>
    [LuaHide]
    public static void DisableKeyword(Material? material, int mask)
    {
        if (material == null || !material.IsAlive || !material.HasProperty(postEffectTypeId))
            return;
        int value = (int)material.GetFloat(postEffectTypeId) & ~mask;
        material.SetFloat(postEffectTypeId, value);
        if (value <= 0)
            material.DisableKeyword(EnablePostEffect);
    }

    /// <summary>The asset of a data record of this type ("keywords": [[mask, key], ...]).</summary>
    [LuaHide]
    public static OptimizeShaderKeywordAsset FromData(DataAsset data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var asset = new OptimizeShaderKeywordAsset();
        if (data.Fields.TryGet("keywords", out var list) && list.Kind == Vexa.Assets.FieldKind.Array)
        {
            var items = new List<Keyword?>();
            for (int i = 0; i < list.Items.Count; i++)
            {
                var e = list.Items[i];
                if (e.Kind == Vexa.Assets.FieldKind.Array && e.Items.Count >= 2 && e.Items[1].String is { } key)
                    items.Add(new Keyword { mask = (int)e.Items[0].Int, key = key });
            }
            asset.keywords = items.ToArray();
        }
        return asset;
    }

    /// <summary>No instance (tests).</summary>
    internal static void ResetForTests() => instance = null;
}

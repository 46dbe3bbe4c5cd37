using Vexa;
using Vexa.Rendering;
using Vexa.Script;

/// <summary>
/// Names the bits of "_PostEffectType": the system's shaders carry one keyword, "ENABLE_POST_EFFECT", and select their
/// screen effects by the bits of that property. The asset enabled last is the process-wide instance; the UI switches
/// its clip rectangle ("Mask_ClipRect") and grey ("NormalGray") through it. Script-bound: the constructor and Instance.
/// </summary>
[LuaBind]
public sealed class OptimizeShaderKeywordAsset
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
    public Keyword[] keywords = [];

    [LuaHide]
    public readonly Dictionary<string, int> key2IndexMap = new(StringComparer.Ordinal);

    [LuaHide]
    public readonly Dictionary<int, string> index2Keymap = new();

    public static OptimizeShaderKeywordAsset? Instance => instance;

    /// <summary>The table the system's shaders are written for: "Mask_ClipRect" is bit 1, "NormalGray" bit 2.</summary>
    [LuaHide]
    public static OptimizeShaderKeywordAsset CreateDefault() => new()
    {
        keywords = [new Keyword { mask = 1, key = "Mask_ClipRect" }, new Keyword { mask = 2, key = "NormalGray" }],
    };

    /// <summary>Makes the asset the instance and builds its maps; a repeated key or mask stops the build there.</summary>
    [LuaHide]
    public void OnEnable()
    {
        instance = this;
        key2IndexMap.Clear();
        index2Keymap.Clear();
        for (int i = 0; i < keywords.Length; i++)
        {
            var k = keywords[i];
            if (k == null || key2IndexMap.ContainsKey(k.key) || index2Keymap.ContainsKey(k.mask))
            {
                Log.Error($"[OptimizeShaderKeywordAsset] keyword {i} repeats a key or mask: {k?.key} {k?.mask}");
                return;
            }
            key2IndexMap.Add(k.key, k.mask);
            index2Keymap.Add(k.mask, k.key);
        }
    }

    [LuaHide]
    public void OnDisable() => instance = null;

    [LuaHide]
    public string GetKeyword(int mask) => index2Keymap.TryGetValue(mask, out var key) ? key : string.Empty;

    [LuaHide]
    public int GetKeywordMask(string key) => key2IndexMap.TryGetValue(key, out int mask) ? mask : 0;

    [LuaHide]
    public static void EnableKeyword(Material? material, string key, bool isSingle)
    {
        var asset = instance;
        if (asset == null)
            return;
        if (!asset.key2IndexMap.TryGetValue(key, out int mask))
        {
            Log.Error($"EnableKeyword Fail! Not Exist Key:{key}");
            return;
        }
        EnableKeyword(material, mask, isSingle);
    }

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
        var asset = instance;
        if (asset == null)
            return;
        if (!asset.key2IndexMap.TryGetValue(key, out int mask))
        {
            Log.Error($"DisableKeyword Fail! Not Exist Key:{key}");
            return;
        }
        DisableKeyword(material, mask);
    }

    [LuaHide]
    public static void DisableKeyword(Material? material, int mask)
    {
        if (material == null || !material.IsAlive || !material.HasProperty(postEffectTypeId))
            return;
        if (((int)material.GetFloat(postEffectTypeId) & ~mask) <= 0)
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
            var items = new List<Keyword>();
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
}

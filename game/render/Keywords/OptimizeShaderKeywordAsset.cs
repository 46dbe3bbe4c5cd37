using Vexa;
using Vexa.Rendering;
using Vexa.Script;

namespace Glimr;

/// <summary>
/// Names the bits of "_PostEffectType": the shaders carry one keyword, "ENABLE_POST_EFFECT", and an integer whose
/// bits pick the screen-space effects they apply. Maps effect keys to masks and switches effects on materials by
/// key. The last asset enabled is the process-wide instance. Scripts see the constructor and <see cref="Instance"/>.
/// </summary>
[LuaBind]
public sealed class OptimizeShaderKeywordAsset : VexaObject
{
    public struct Keyword
    {
        public int mask;
        public string key;
    }

    [LuaHide]
    public const string PostEffectKeyword = "ENABLE_POST_EFFECT";

    [LuaHide]
    public const string PostEffectTypeName = "_PostEffectType";

    static OptimizeShaderKeywordAsset? instance;
    static readonly int postEffectTypeId = Shader.PropertyId(PostEffectTypeName);

    [LuaHide]
    public Keyword[] keywords = [];

    [LuaHide]
    public Dictionary<string, int> key2IndexMap = new(StringComparer.Ordinal);

    [LuaHide]
    public Dictionary<int, string> index2Keymap = new();

    public static OptimizeShaderKeywordAsset? Instance => instance;

    /// <summary>The engine enabled the asset: it becomes the instance and builds its maps from the table, in order.</summary>
    [LuaHide]
    public void OnEnable()
    {
        instance = this;
        key2IndexMap = new Dictionary<string, int>(StringComparer.Ordinal);
        index2Keymap = new Dictionary<int, string>();
        for (int i = 0; i < keywords.Length; i++)
        {
            var k = keywords[i];
            string key = k.key ?? string.Empty;
            // A repeated key or mask would make one of the two unreachable: it is refused, the rest still load.
            if (key2IndexMap.ContainsKey(key) || index2Keymap.ContainsKey(k.mask))
            {
                Log.Error($"[OptimizeShaderKeywordAsset] keyword {i} repeats key \"{key}\" or mask {k.mask}; skipped");
                continue;
            }
            key2IndexMap.Add(key, k.mask);
            index2Keymap.Add(k.mask, key);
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
        if (material == null)
            return;
        material.EnableKeyword(PostEffectKeyword);
        if (!material.HasProperty(postEffectTypeId))
            return;
        int value = isSingle ? mask : (int)material.GetFloat(postEffectTypeId) | mask;
        material.SetFloat(postEffectTypeId, value);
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
        if (material == null || !material.HasProperty(postEffectTypeId))
            return;
        int value = (int)material.GetFloat(postEffectTypeId) & ~mask;
        material.SetFloat(postEffectTypeId, value);
        if (value <= 0)
            material.DisableKeyword(PostEffectKeyword);
    }

    /// <summary>No instance (tests).</summary>
    internal static void ResetForTests() => instance = null;
}

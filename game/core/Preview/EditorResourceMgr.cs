using Vexa;
using Vexa.Assets;
using Vexa.Script;

/// <summary>
/// The editor asset source. Its real work needs an editor build; here every operation gives a fixed answer and loads
/// nothing, so a preview scene's set-up stops at its first load. Script-bound.
/// </summary>
[LuaBind]
public static class EditorResourceMgr
{
    /// <summary>Templates by bundle and asset name where a host provides an asset source (tests do); none here.</summary>
    internal static Func<string, string, TemplateAsset?>? Source;

    public static bool IsExistsAsset(string bundleName, string assetName) => true;

    [LuaHide]
    public static TemplateAsset? LoadGameObject(string bundleName, string assetName) => Source?.Invoke(bundleName, assetName);

    public static object? LoadObject(string bundleName, string assetName, object? type) => null;

    public static bool LoadLevelSync(string bundleName, string assetName, LoadSceneMode loadSceneMode) => false;

    public static object? LoadLevelAsync(string bundleName, string assetName, LoadSceneMode loadSceneMode) => null;

    public static void CacheOrginalInstanceMapping(object? instance, object? template)
    {
    }

    public static void SweepOriginalInstanceIdMap()
    {
    }

    public static void OutputAssetPathMap()
    {
    }

    public static bool IsCanLoadAssetInGameObj(object? obj, string bundleName, string assetName) => true;
}

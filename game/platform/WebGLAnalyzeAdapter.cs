/*
 * Offers asset-load analysis hooks with empty bodies, so that callers, scripts included, can
 * report loads and bundles without checking first whether analysis exists.
 */
using Vexa.Script;

/// <summary>Page-side hooks for asset-load analysis; the page of this build does nothing with them.</summary>
[LuaBind]
public static class WebGLAnalyzeAdapter
{
    public static void SetIsAnalyze(bool isAnalyze, bool isProfilling)
    {
    }

    /// <summary>
    /// The callback is neither kept nor invoked, so null is accepted and no log will reach it.
    /// </summary>
    public static void RegisterAssetsAnalyzeLog(Action? action)
    {
    }

    public static void OnDownloadAssetBundle(string bundleName, int size, bool isSteal)
    {
    }

    public static void OnLoadAssetComplete(string bundleName, string assetName)
    {
    }

    public static void OnStartLoadAsset(string bundleName, string assetName, bool isAsync)
    {
    }

    public static void RemoveAssetBunlde(string bundleName)
    {
    }

    public static void AddAssetBundle(string bundleName, int size)
    {
    }
}

using Vexa;

namespace Glimr.WebGL;

/// <summary>The engine's bundle download handler under the name the download queue's direct path uses.</summary>
public sealed class DownloadHandlerAssetBundle : Vexa.Web.DownloadHandlerAssetBundle
{
    public DownloadHandlerAssetBundle(string bundleName)
        : base(bundleName ?? string.Empty)
    {
    }

    /// <summary>The loaded bundle; null until done or when the body is no bundle.</summary>
    public AssetBundle? assetBundle => AssetBundle;
}

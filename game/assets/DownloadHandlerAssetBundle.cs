using Vexa;
using Vexa.Web;

namespace Glimr.WebGL;

/// <summary>Loads the received body as a bundle once the request is done; the bundle keeps its own copy of the bytes.</summary>
public sealed class DownloadHandlerAssetBundle : DownloadHandler
{
    readonly string bundleName;

    public DownloadHandlerAssetBundle(string bundleName) => this.bundleName = bundleName ?? string.Empty;

    /// <summary>The loaded bundle; null until done or when the body is no bundle.</summary>
    public AssetBundle? assetBundle { get; private set; }

    protected override bool Complete()
    {
        if (Data.Length == 0)
        {
            Error = "empty body";
            return false;
        }
        if (!AssetBundle.TryLoadFromMemory(DataCopy(), bundleName, out var bundle, out string? error))
        {
            Error = error;
            return false;
        }
        assetBundle = bundle;
        return true;
    }
}

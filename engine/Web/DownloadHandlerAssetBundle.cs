namespace Vexa.Web;

/// <summary>Loads the downloaded body as a bundle; a damaged or truncated body ends the request in a data error.</summary>
public sealed class DownloadHandlerAssetBundle : DownloadHandler
{
    readonly string bundleName;

    /// <param name="bundleName">The name the bundle is loaded under (what asset references by bundle name use).</param>
    public DownloadHandlerAssetBundle(string bundleName = "")
    {
        ArgumentNullException.ThrowIfNull(bundleName);
        this.bundleName = bundleName;
    }

    /// <summary>The loaded bundle once the request succeeded; null otherwise.</summary>
    public AssetBundle? AssetBundle { get; private set; }

    protected internal override bool Complete()
    {
        if (AssetBundle.TryLoadFromMemory(DataCopy(), bundleName, out var bundle, out string? error))
        {
            AssetBundle = bundle;
            return true;
        }
        Error = $"not a loadable bundle: {error}";
        return false;
    }
}

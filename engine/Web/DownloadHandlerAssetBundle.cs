using Vexa.Assets;

namespace Vexa.Web;

/// <summary>
/// Loads the downloaded body as a bundle: parsed and checked on the transfer's thread, made a bundle on the main
/// thread. A damaged or truncated body ends the request in a data error.
/// </summary>
public class DownloadHandlerAssetBundle : DownloadHandler
{
    readonly string bundleName;
    BundleFile? parsed;
    string? parseError;

    /// <param name="bundleName">The name the bundle is loaded under (what asset references by bundle name use).</param>
    public DownloadHandlerAssetBundle(string bundleName = "")
    {
        ArgumentNullException.ThrowIfNull(bundleName);
        this.bundleName = bundleName;
    }

    /// <summary>The loaded bundle once the request succeeded; null otherwise.</summary>
    public AssetBundle? AssetBundle { get; private set; }

    protected internal override void Prepare()
    {
        try
        {
            parsed = BundleFile.Parse(DataMemory);
        }
        catch (BundleFormatException e)
        {
            parseError = e.Message;
        }
    }

    protected internal override bool Complete()
    {
        if (parsed == null && parseError == null)
            Prepare();
        if (parsed != null)
        {
            // The bundle keeps the handler's body; nothing is copied.
            AssetBundle = AssetBundle.Create(parsed, bundleName);
            return true;
        }
        Error = $"not a loadable bundle: {parseError}";
        return false;
    }
}

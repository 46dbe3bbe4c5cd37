using Vexa;

namespace Glimr.WebGL;

public static partial class WebGLLoadCache
{
    /// <summary>Packaged bundles the boot loaded by name, by their file list entry: a download of the same file shares them.</summary>
    static readonly Dictionary<string, AssetBundle> packagedLoaded = new(StringComparer.Ordinal);

    /// <summary>
    /// The packaged bundle of that name, by the name alone (the boot's own bundles, read before any manifest is
    /// known): the file list's entry "AssetBundle/NAME_MD5EXT", loaded under its logical name. A bundle already
    /// loaded under the name is returned as it is; null when the package has none.
    /// </summary>
    public static AssetBundle? TryReadPackaged(string bundleName)
    {
        ArgumentException.ThrowIfNullOrEmpty(bundleName);
        if (AssetBundle.FindLoaded(bundleName) is { IsLoaded: true } loaded)
            return loaded;
        if (streamingAssetsSet.Count == 0)
        {
            streamingAssetsDir ??= Application.StreamingAssetsPath;
            ReadStreamingAssets();
        }
        string prefix = $"{PackagedFolder}/{bundleName}_";
        foreach (string entry in streamingAssetsSet)
        {
            if (!entry.StartsWith(prefix, StringComparison.Ordinal) || !IsMd5AndExtension(entry.AsSpan(prefix.Length)))
                continue;
            string path = EncryptMgr.IsEncryptAsset()
                ? EncryptMgr.DecryptAgentAssets($"{streamingAssetsDir}/{EncryptMgr.GetAliasResPath(entry)}")
                : $"{streamingAssetsDir}/{entry}";
            var bundle = path.Length == 0 ? null : AssetBundle.LoadFromFile(path, bundleName);
            if (bundle != null)
                packagedLoaded[entry] = bundle;
            return bundle;
        }
        return null;
    }

    /// <summary>The live bundle the boot loaded from this file list entry, or null.</summary>
    static AssetBundle? LoadedPackaged(string entry) =>
        packagedLoaded.TryGetValue(entry, out var bundle) && bundle.IsLoaded ? bundle : null;

    /// <summary>32 hexadecimal digits, then an extension without a folder: "ui_big_MD5.vxb" is not taken for "ui".</summary>
    static bool IsMd5AndExtension(ReadOnlySpan<char> rest)
    {
        if (rest.Length < 32 || rest[32..].Contains('/'))
            return false;
        for (int i = 0; i < 32; i++)
        {
            if (!char.IsAsciiHexDigit(rest[i]))
                return false;
        }
        return true;
    }
}

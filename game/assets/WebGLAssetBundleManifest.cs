namespace Glimr.WebGL;

/// <summary>
/// Bundle name -> md5, size and extension under which the bundle is stored on the delivery network and in
/// the disk cache. The first entry recorded for a name wins until <see cref="Clear"/>. Main thread only.
/// </summary>
public static class WebGLAssetBundleManifest
{
    /// <summary>How one bundle is stored: its md5, size in bytes and the extension after the md5.</summary>
    public readonly record struct InfoItem(string md5, int size, string ext);

    static readonly Dictionary<string, InfoItem> abMd5Dic = new(StringComparer.Ordinal);

    public static int Count => abMd5Dic.Count;

    public static void Clear() => abMd5Dic.Clear();

    public static void AddInfo(string bundleName, string md5, int size, string ext)
    {
        ArgumentNullException.ThrowIfNull(bundleName);
        abMd5Dic.TryAdd(bundleName, new InfoItem(md5 ?? string.Empty, size, ext ?? string.Empty));
    }

    public static bool TryGetInto(string bundleName, out string md5, out int size, out string ext)
    {
        if (bundleName != null && abMd5Dic.TryGetValue(bundleName, out var item))
        {
            md5 = item.md5;
            size = item.size;
            ext = item.ext;
            return true;
        }
        md5 = string.Empty;
        size = 0;
        ext = string.Empty;
        return false;
    }
}

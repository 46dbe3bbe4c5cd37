namespace Vexa;

/// <summary>
/// The folders the program reads files from when a script or a file names one: the persistent data folder and the
/// packaged (streaming-assets) folder. Paths are resolved (relative ones from the data folder) before the test, so
/// ".." cannot step outside.
/// </summary>
public static class ReadableFolders
{
    /// <summary>Whether <paramref name="path"/> lies inside one of the folders; gives its full form.</summary>
    public static bool TryResolve(string path, out string full)
    {
        ArgumentNullException.ThrowIfNull(path);
        full = string.Empty;
        try
        {
            full = Path.GetFullPath(path, Application.PersistentDataPath);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
        return Under(full, Application.PersistentDataPath) || Under(full, Application.StreamingAssetsPath);
    }

    static bool Under(string full, string folder)
    {
        if (string.IsNullOrEmpty(folder))
            return false;
        var root = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal);
    }
}

using Vexa;
using Vexa.Script;

namespace Glimr;

/// <summary>
/// Files that ship inside the program's package. On the desktop the package's asset folder is the
/// streaming-assets folder itself; folder listings are cached for the life of the process.
/// </summary>
[LuaBind]
public static class StreamingAssets
{
    static readonly Dictionary<string, HashSet<string>> folderLookup = new(StringComparer.Ordinal);

    /// <summary>The file's bytes as 7-bit ASCII (bytes above 127 become '?'); empty on any failure.</summary>
    public static string ReadAllText(string filePath)
    {
        try
        {
            var path = Resolve(filePath);
            if (path == null)
                return string.Empty;
            var bytes = File.ReadAllBytes(path);
            return System.Text.Encoding.ASCII.GetString(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return string.Empty;
        }
    }

    /// <summary>Whether the packaged folder of the path lists its file name (case-sensitive, from the cached listing).</summary>
    public static bool Existed(string filePath)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        int slash = filePath.LastIndexOf('/');
        string dir = slash < 0 ? string.Empty : filePath[..slash];
        string name = slash < 0 ? filePath : filePath[(slash + 1)..];
        return GetFilesInDir(dir).Contains(name);
    }

    /// <summary>The names in one packaged folder, from the cache or listed once and cached.</summary>
    [LuaHide]
    public static HashSet<string> GetFilesInDir(string dir)
    {
        ArgumentNullException.ThrowIfNull(dir);
        if (folderLookup.TryGetValue(dir, out var set))
            return set;
        set = new HashSet<string>(StringComparer.Ordinal);
        var full = Resolve(dir) ?? throw new IOException($"[StreamingAssets] no packaged folder {dir}");
        if (Directory.Exists(full))
        {
            foreach (var e in Directory.EnumerateFileSystemEntries(full))
                set.Add(Path.GetFileName(e));
        }
        folderLookup[dir] = set;
        return set;
    }

    /// <summary>The path under the packaged root, or null when the relative path would leave it.</summary>
    static string? Resolve(string relative)
    {
        string root = Path.GetFullPath(Application.StreamingAssetsPath);
        string full = Path.GetFullPath(Path.Combine(root, relative));
        if (full != root && !full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return null;
        return full;
    }

    internal static void ResetForTests() => folderLookup.Clear();
}

namespace Vexa.Script;

/// <summary>
/// The default chunk source: files under a list of search folders. A module name "a.b.c" is read as
/// "a/b/c.lua"; a name ending in ".lua" is read as it is. Names that would leave a search folder are refused.
/// </summary>
public sealed class LuaFileChunkSource : ILuaChunkSource
{
    readonly List<string> searchPaths = new();

    public IReadOnlyList<string> SearchPaths => searchPaths;

    public void AddSearchPath(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        string full = Path.GetFullPath(folder);
        if (!searchPaths.Contains(full))
            searchPaths.Add(full);
    }

    public void RemoveSearchPath(string folder) => searchPaths.Remove(Path.GetFullPath(folder));

    public static string ToRelativePath(string fileName)
    {
        if (fileName.EndsWith(".lua", StringComparison.Ordinal))
            return fileName;
        return fileName.Replace('.', '/') + ".lua";
    }

    public string? FindFile(string fileName)
    {
        if (string.IsNullOrEmpty(fileName))
            return null;
        string relative = ToRelativePath(fileName);
        foreach (string root in searchPaths)
        {
            string path = Path.GetFullPath(Path.Combine(root, relative));
            string prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
            if (!path.StartsWith(prefix, StringComparison.Ordinal))
                continue;
            if (File.Exists(path))
                return path;
        }
        return null;
    }

    public bool TryReadChunk(string fileName, out ReadOnlyMemory<byte> chunk)
    {
        string? path = FindFile(fileName);
        if (path == null)
        {
            chunk = default;
            return false;
        }
        chunk = File.ReadAllBytes(path);
        return true;
    }
}

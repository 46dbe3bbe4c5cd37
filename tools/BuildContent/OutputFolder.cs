/*
 * Records each output path in the shared BuildResult and replaces the file on disk only when its
 * content differs.
 */
namespace Vexa.Tools;

/// <summary>Writes files under the output folder only when their bytes changed, so an unchanged rebuild touches nothing.</summary>
sealed class OutputFolder(string root, BuildResult result)
{
    public void Write(string relativePath, byte[] bytes)
    {
        string path = Path.Combine(root, relativePath.Replace('/', Path.DirectorySeparatorChar));
        // Added before the comparison, so Files also lists outputs left unchanged.
        result.Files.Add(relativePath);
        if (File.Exists(path) && SameBytes(path, bytes))
            return;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The temp file sits beside its target, so a write that fails partway leaves the old file
        // whole.
        string temp = path + ".tmp" + Environment.ProcessId;
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
        result.Written.Add(relativePath);
    }

    static bool SameBytes(string path, byte[] bytes)
    {
        var info = new FileInfo(path);
        if (info.Length != bytes.Length)
            return false;
        return File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
    }
}

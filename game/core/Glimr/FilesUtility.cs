namespace Glimr;

/// <summary>File functions of the disk cache.</summary>
public static class FilesUtility
{
    /// <summary>Creates the folder part of <paramref name="path"/> with any missing parents.</summary>
    public static void InsureDirectory(string path)
    {
        string? dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir))
            Directory.CreateDirectory(dir);
    }

    public static bool IsFileExists(string filePath) => File.Exists(filePath);

    /// <summary>0 for a missing file; whole kibibytes for "kb", mebibytes with fraction for "mb", else bytes.</summary>
    public static float GetFileSize(string filePath, string? unit = null)
    {
        var info = new FileInfo(filePath);
        if (!info.Exists)
            return 0f;
        long len = info.Length;
        return unit switch
        {
            "kb" => len / 1024,
            "mb" => len / 1024f / 1024f,
            _ => len,
        };
    }
}

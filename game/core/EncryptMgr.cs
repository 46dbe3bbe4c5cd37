using System.Globalization;
using Vexa;
using Vexa.Script;

/// <summary>
/// Optional whole-file XOR layer over packaged files, keyed at run time by comma-separated byte values.
/// An empty key switches it off. Decrypted copies go under the persistent data folder, written once.
/// </summary>
[LuaBind]
public sealed class EncryptMgr
{
    static byte[] encryptKey = [];
    static bool isEncryptAsset;

    /// <summary>Empty or missing: the layer goes off. Otherwise the key is converted and the layer goes on; a malformed key changes nothing.</summary>
    public static void InitEncryptKey(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            isEncryptAsset = false;
            return;
        }
        encryptKey = CalcEncryptKey(key);
        isEncryptAsset = true;
    }

    static byte[] CalcEncryptKey(string text)
    {
        var pieces = text.Split(',');
        var key = new byte[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            // Byte.Parse allows surrounding blanks and refuses empty pieces and values outside 0-255.
            key[i] = byte.Parse(pieces[i], NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture);
        }
        return key;
    }

    public static bool IsEncryptAsset() => isEncryptAsset;

    /// <summary>The file read through the layer and decoded as UTF-8; empty with the layer off or no such file.</summary>
    public static string ReadEncryptFile(string path)
    {
        if (!isEncryptAsset || !File.Exists(path))
            return string.Empty;
        long len = new FileInfo(path).Length;
        if (len > int.MaxValue)
            throw new IOException($"[EncryptMgr] {path} is too large");
        var buffer = new byte[len];
        int n;
        using (var s = new EncryptStream(path, FileMode.Open, FileAccess.Read, FileShare.None, (int)len, false))
        {
            s.SetEncryptKey(encryptKey);
            n = s.Read(buffer, 0, buffer.Length);
        }
        return System.Text.Encoding.UTF8.GetString(buffer, 0, n);
    }

    /// <summary>The path of the deciphered copy of a packaged file (written once); empty when the layer is off or the path is not packaged.</summary>
    public static string DecryptAgentAssets(string path)
    {
        string root = Application.StreamingAssetsPath;
        if (!isEncryptAsset || !File.Exists(path) || !path.StartsWith(root, StringComparison.Ordinal))
            return string.Empty;
        string copy = string.Format(CultureInfo.InvariantCulture, "{0}/AgentAssets{1}", Application.PersistentDataPath, path[root.Length..]);
        if (File.Exists(copy))
            return copy;
        Glimr.FilesUtility.InsureDirectory(copy);
        var bytes = File.ReadAllBytes(path);
        using (var s = new EncryptStream(copy, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, Math.Max(1, bytes.Length), false))
        {
            s.SetEncryptKey(encryptKey);
            s.Write(bytes, 0, bytes.Length);
        }
        return copy;
    }

    public static string GetAliasResPath(string path) => path;

    public static string GetEncryptPath(string path) => string.Empty;
}

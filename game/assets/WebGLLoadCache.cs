using System.Security.Cryptography;
using Vexa;
using Vexa.Web;

namespace Glimr.WebGL;

/// <summary>
/// The disk cache of downloaded bundles: one file per bundle version under the persistent data folder, valid
/// only with the expected length (and, for Lua bundles, which are code, the listed md5). Bundles shipped in the
/// package are used read-only when its file list names them. Writes are spread over frames, except at once for
/// the highest priority. Main thread only.
/// </summary>
public static partial class WebGLLoadCache
{
    /// <summary>One received download waiting to be written; the item owns the request and disposes it.</summary>
    public readonly record struct WriteCacheItem(string path, WebRequest www, Action<AssetBundle?, WebGLLoadUtility.LoadResult> writeComplete, int size, string bundleName = "");

    public const int maxWritingCount = 10;
    public const int maxWritingSize = 3 * 1024 * 1024;
    const int InitialWriteBufferSize = 8 * 1024 * 1024;
    const string LuaFolder = "LuaAssetBundle";
    const string PackagedFolder = "AssetBundle";
    const string FileListName = "file_list.txt";

    static readonly Queue<WriteCacheItem> waitCacheQueue = new();
    static readonly HashSet<string> streamingAssetsSet = new(StringComparer.Ordinal);
    static string? cacheRootDir;
    static string? streamingAssetsDir;
    static bool isUseCache;
    static byte[]? writeMemBuffer;

    /// <summary>Writes waiting for a later frame.</summary>
    public static int PendingWriteCount => waitCacheQueue.Count;

    /// <summary>Length of the shared write buffer (0 before the first write).</summary>
    public static int WriteBufferLength => writeMemBuffer?.Length ?? 0;

    public static string? CacheRootDir => cacheRootDir;

    public static void Initialize()
    {
        // A data folder that takes no files: downloads go straight to memory (the program warned once at start).
        isUseCache = Application.PersistentDataPathError == null;
        if (!isUseCache)
            Log.Info($"[WebGLLoadCache] the data folder takes no files, downloads are not cached: {Application.PersistentDataPathError}");
        cacheRootDir = Application.PersistentDataPath;
        streamingAssetsDir = Application.StreamingAssetsPath;
        ReadStreamingAssets();
    }

    public static void ReadStreamingAssets()
    {
        string text;
        try
        {
            text = EncryptMgr.IsEncryptAsset()
                ? EncryptMgr.ReadEncryptFile(Path.Combine(streamingAssetsDir ?? Application.StreamingAssetsPath, EncryptMgr.GetAliasResPath(FileListName)))
                : StreamingAssets.ReadAllText(FileListName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            text = string.Empty;
        }
        foreach (var line in text.Split('\n'))
        {
            if (line.Length > 0)
                streamingAssetsSet.Add(line);
        }
    }

    public static bool IsUseCache() => isUseCache;

    public static void Clear()
    {
        while (waitCacheQueue.Count > 0)
            waitCacheQueue.Dequeue().www.Dispose();
        streamingAssetsSet.Clear();
    }

    public static void Update()
    {
        if (waitCacheQueue.Count == 0)
            return;
        int n = Math.Min(waitCacheQueue.Count, maxWritingCount);
        long written = 0;
        for (int i = 0; i < n && waitCacheQueue.Count > 0; i++)
        {
            var item = waitCacheQueue.Dequeue();
            WriteCache(item);
            written += item.size;
            if (written >= maxWritingSize)
                break;
        }
    }

    /// <summary>"{name}_{md5}{ext}", under "LuaAssetBundle/" for a Lua bundle: the name relative to the cache folder.</summary>
    public static string GetFileName(string bundleName, string md5, string extension, bool isLua)
    {
        string name = $"{bundleName}_{md5}{extension}";
        return isLua ? $"{LuaFolder}/{name}" : name;
    }

    /// <summary>
    /// Whether the stored name made of these server-given parts stays inside the cache folder: the bundle name's
    /// "/"-separated parts become sub-folders, so none may be empty, "." or "..", and no part may carry another
    /// separator, a drive or a NUL.
    /// </summary>
    public static bool IsSafeName(string bundleName, string md5, string extension)
    {
        if (string.IsNullOrEmpty(bundleName) || HasBadChar(bundleName) || HasBadChar(md5) || HasBadChar(extension)
            || md5.Contains('/') || extension.Contains('/'))
            return false;
        int start = 0;
        while (start <= bundleName.Length)
        {
            int slash = bundleName.IndexOf('/', start);
            int end = slash < 0 ? bundleName.Length : slash;
            var part = bundleName.AsSpan(start, end - start);
            if (part.Length == 0 || part is "." or "..")
                return false;
            if (slash < 0)
                break;
            start = slash + 1;
        }
        string root = Path.GetFullPath(cacheRootDir ?? Application.PersistentDataPath).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        string full = Path.GetFullPath(Path.Combine(root, LuaFolder, $"{bundleName}_{md5}{extension}"));
        return full.StartsWith(root, StringComparison.Ordinal);
    }

    static bool HasBadChar(string s) => s.Contains('\\') || s.Contains('\0') || s.Contains(':');

    /// <summary>A valid cached or packaged copy, loaded; null when there is none.</summary>
    public static AssetBundle? TryReadCache(string bundleName, string md5, string extension, bool isLua, int size)
    {
        if (!IsSafeName(bundleName, md5, extension))
        {
            LogRefused(bundleName, md5, extension);
            return null;
        }
        string fileName = GetFileName(bundleName, md5, extension, isLua);
        string path = $"{cacheRootDir}/{fileName}";
        if (File.Exists(path))
        {
            if (new FileInfo(path).Length != size)
                return null;
            if (isLua && !FileMatchesMd5(path, md5))
            {
                Log.Error($"[WebGLLoadCache] TryReadCache, md5 of the cached Lua bundle differs, deleted: {path} {md5}");
                TryDelete(path);
                return null;
            }
            // Loaded under its logical name, so that references by bundle name (templates, scenes) find it.
            return AssetBundle.LoadFromFile(path, bundleName);
        }

        string relative = $"{PackagedFolder}/{fileName}";
        if (!streamingAssetsSet.Contains(relative))
            return null;
        if (LoadedPackaged(relative) is { } shared)
            return shared;
        string packaged;
        if (EncryptMgr.IsEncryptAsset())
        {
            packaged = EncryptMgr.DecryptAgentAssets($"{streamingAssetsDir}/{EncryptMgr.GetAliasResPath(relative)}");
            if (packaged.Length == 0)
                return null;
        }
        else
        {
            packaged = $"{streamingAssetsDir}/{relative}";
        }
        if (isLua && !FileMatchesMd5(packaged, md5))
        {
            Log.Error($"[WebGLLoadCache] TryReadCache, md5 of the packaged Lua bundle differs: {packaged} {md5}");
            return null;
        }
        return AssetBundle.LoadFromFile(packaged, bundleName);
    }

    /// <summary>
    /// Accepts a finished download: checks its length (and a Lua bundle's md5), then writes it now or in a later
    /// frame and loads the bundle from the written file.
    /// </summary>
    public static void TryWriteCache(string bundleName, string md5, string extension, bool isLua, int size, WebRequest www,
        Action<AssetBundle?, WebGLLoadUtility.LoadResult> writeComplete, bool isSync)
    {
        ArgumentNullException.ThrowIfNull(www);
        ArgumentNullException.ThrowIfNull(writeComplete);
        int received = www.DownloadHandler.Data.Length;
        if (size != received)
        {
            Log.Error($"[WebGLLoadCache] TryWriteCache 失败, 大小不一致, {bundleName} {md5} {received} {size}");
            www.Dispose();
            writeComplete(null, WebGLLoadUtility.LoadResult.ErrorFile);
            return;
        }
        if (!IsSafeName(bundleName, md5, extension))
        {
            LogRefused(bundleName, md5, extension);
            www.Dispose();
            writeComplete(null, WebGLLoadUtility.LoadResult.ErrorFile);
            return;
        }
        if (isLua && !BytesMatchMd5(www.DownloadHandler.Data, md5, out string actual))
        {
            Log.Error($"[WebGLLoadCache] TryWriteCache, md5 of the Lua bundle differs from its list, {bundleName} {md5} {actual}");
            www.Dispose();
            writeComplete(null, WebGLLoadUtility.LoadResult.ErrorFile);
            return;
        }
        string path = isLua
            ? $"{cacheRootDir}/{LuaFolder}/{bundleName}_{md5}{extension}"
            : $"{cacheRootDir}/{bundleName}_{md5}{extension}";
        var item = new WriteCacheItem(path, www, writeComplete, size, bundleName);
        if (isSync)
            WriteCache(item);
        else
            waitCacheQueue.Enqueue(item);
    }

    public static void WriteCache(WriteCacheItem writeCacheItem)
    {
        string path = writeCacheItem.path;
        if (File.Exists(path))
            Log.Warning($"[WebGLLoadCache] WriteCache BigBugg!!! Write File Repeat {path}");
        var data = writeCacheItem.www.DownloadHandler.Data;
        int length = data.Length;
        writeMemBuffer ??= new byte[InitialWriteBufferSize];
        if (writeMemBuffer.Length < length)
        {
            writeMemBuffer = new byte[length];
            Log.Warning($"[WebGLLOadCache] WriteCache, file over big!!!! {path}  {length}");
        }
        data.CopyTo(writeMemBuffer);
        try
        {
            FilesUtility.InsureDirectory(path);
            long written;
            using (var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                file.Write(writeMemBuffer, 0, length);
                written = file.Length;
            }
            if (written != writeCacheItem.size)
            {
                OnWriteCacheFail(writeCacheItem);
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"[WebGLLoadCache] WriteCache failed {path}: {e.Message}");
            OnWriteCacheFail(writeCacheItem);
            return;
        }
        // The bytes just written are in hand: load from them rather than reading the file back.
        var body = writeCacheItem.www.DownloadHandler.DataMemory;
        writeCacheItem.www.Dispose();
        string name = writeCacheItem.bundleName.Length > 0 ? writeCacheItem.bundleName : Path.GetFileName(path);
        AssetBundle.TryLoadFromMemory(body, name, out var bundle, out string? loadError);
        if (bundle == null)
            Log.Error($"[WebGLLoadCache] WriteCache, {path} is no bundle: {loadError}");
        if (bundle == null)
        {
            // The right length but no bundle: a damaged copy must not stay to be read again.
            TryDelete(path);
            writeCacheItem.writeComplete(null, WebGLLoadUtility.LoadResult.ExceptionFile);
            return;
        }
        writeCacheItem.writeComplete(bundle, WebGLLoadUtility.LoadResult.Succ);
    }

    public static void OnWriteCacheFail(WriteCacheItem writeCacheItem)
    {
        writeCacheItem.www.Dispose();
        TryDelete(writeCacheItem.path);
        writeCacheItem.writeComplete(null, WebGLLoadUtility.LoadResult.ErrorFile);
    }

    static void LogRefused(string bundleName, string md5, string extension) =>
        Log.Error($"[WebGLLoadCache] refused a bundle name that leaves the cache folder: {bundleName} {md5} {extension}");

    static bool FileMatchesMd5(string path, string md5)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            Span<byte> hash = stackalloc byte[16];
            System.Security.Cryptography.MD5.HashData(stream, hash);
            return HexEquals(hash, md5);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    internal static bool BytesMatchMd5(ReadOnlySpan<byte> bytes, string md5, out string actual)
    {
        Span<byte> hash = stackalloc byte[16];
        System.Security.Cryptography.MD5.HashData(bytes, hash);
        bool same = HexEquals(hash, md5);
        actual = same ? md5 : Convert.ToHexStringLower(hash);
        return same;
    }

    static bool HexEquals(ReadOnlySpan<byte> hash, string md5)
    {
        if (md5.Length != hash.Length * 2)
            return false;
        for (int i = 0; i < hash.Length; i++)
        {
            if (HexValue(md5[2 * i]) != hash[i] >> 4 || HexValue(md5[2 * i + 1]) != (hash[i] & 15))
                return false;
        }
        return true;
    }

    static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[WebGLLoadCache] could not delete {path}: {e.Message}");
        }
    }

    /// <summary>Back to a fresh process state (tests).</summary>
    internal static void ResetForTests()
    {
        Clear();
        isUseCache = false;
        cacheRootDir = null;
        streamingAssetsDir = null;
        writeMemBuffer = null;
    }
}

using System.Security.Cryptography;
using Vexa;
using Vexa.Web;

namespace Glimr.WebGL;

/// <summary>
/// The disk cache of downloaded bundles: one file per bundle version under the persistent data folder, valid
/// only with the expected length (and, for Lua bundles, which are code, the listed md5). Bundles shipped in the
/// package are used read-only when its file list names them. Writes are handed out over frames (at most 10
/// files and about 3 MiB a frame), except at once for the highest priority; a worker writes each file and parses
/// its bundle in the order handed out, and the callbacks run on the main thread in that order. Called on the
/// main thread only.
/// </summary>
public static partial class WebGLLoadCache
{
    /// <summary>One received download waiting to be written; the item owns the request and disposes it.</summary>
    public readonly record struct WriteCacheItem(string path, WebRequest www, Action<AssetBundle?, WebGLLoadUtility.LoadResult> writeComplete, int size, string bundleName = "");

    public const int maxWritingCount = 10;
    public const int maxWritingSize = 3 * 1024 * 1024;
    internal const int InitialWriteBufferSize = 8 * 1024 * 1024;
    const string LuaFolder = "LuaAssetBundle";
    const string PackagedFolder = "AssetBundle";
    const string FileListName = "file_list.txt";

    static readonly Queue<(WriteCacheItem item, bool isLua, string md5)> waitCacheQueue = new();
    static readonly HashSet<string> streamingAssetsSet = new(StringComparer.Ordinal);
    static string? cacheRootDir;
    static string? streamingAssetsDir;
    static bool isUseCache;
    // Writes still with the worker when Clear runs end without their callbacks.
    static int generation;
    static int writesInFlight;
    static readonly Action<CacheWriteJob> onWritten = OnWritten;

    /// <summary>Writes waiting for a later frame.</summary>
    public static int PendingWriteCount => waitCacheQueue.Count;

    /// <summary>Writes handed to the worker whose callbacks have not run yet.</summary>
    public static int WritesInFlight => writesInFlight;

    /// <summary>Length of the shared write buffer (0 before the first write).</summary>
    public static int WriteBufferLength => CacheWriteJob.WriteBufferLength;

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
            waitCacheQueue.Dequeue().item.www.Dispose();
        streamingAssetsSet.Clear();
        generation++;
        writesInFlight = 0;
    }

    public static void Update()
    {
        if (waitCacheQueue.Count == 0)
            return;
        int n = Math.Min(waitCacheQueue.Count, maxWritingCount);
        long written = 0;
        for (int i = 0; i < n && waitCacheQueue.Count > 0; i++)
        {
            var (item, isLua, md5) = waitCacheQueue.Dequeue();
            StartWrite(item, isLua, md5);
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
            var bundle = AssetBundle.LoadFromFile(path, bundleName);
            if (bundle == null)
            {
                // A copy the engine cannot load must not fail every later start: the download replaces it.
                Log.Error($"[WebGLLoadCache] TryReadCache, {path} is no bundle, deleted");
                TryDelete(path);
            }
            return bundle;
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
        string path = isLua
            ? $"{cacheRootDir}/{LuaFolder}/{bundleName}_{md5}{extension}"
            : $"{cacheRootDir}/{bundleName}_{md5}{extension}";
        var item = new WriteCacheItem(path, www, writeComplete, size, bundleName);
        if (isSync)
            StartWrite(item, isLua, md5);
        else
            waitCacheQueue.Enqueue((item, isLua, md5));
    }

    /// <summary>
    /// Writes one received bundle as it is and loads it; the callback comes in a later frame. No md5 is checked here:
    /// a Lua bundle goes through <see cref="TryWriteCache"/>, which hands its listed md5 to the write.
    /// </summary>
    public static void WriteCache(WriteCacheItem writeCacheItem) => StartWrite(writeCacheItem, false, string.Empty);

    static void StartWrite(WriteCacheItem item, bool isLua, string md5)
    {
        writesInFlight++;
        new CacheWriteJob(item, isLua, md5, generation, onWritten).Start();
    }

    /// <summary>The worker is done with a write: on the main thread, in the order the writes were handed out.</summary>
    static void OnWritten(CacheWriteJob job)
    {
        var item = job.Item;
        if (job.Generation != generation)
        {
            item.www.Dispose();
            return;
        }
        writesInFlight--;
        if (job.Md5Differs is { } actual)
        {
            Log.Error($"[WebGLLoadCache] TryWriteCache, md5 of the Lua bundle differs from its list, {item.bundleName} {job.Md5} {actual}");
            item.www.Dispose();
            item.writeComplete(null, WebGLLoadUtility.LoadResult.ErrorFile);
            return;
        }
        if (job.Existed)
            Log.Warning($"[WebGLLoadCache] WriteCache BigBugg!!! Write File Repeat {item.path}");
        if (job.BufferGrew)
            Log.Warning($"[WebGLLOadCache] WriteCache, file over big!!!! {item.path}  {item.size}");
        if (job.WriteError != null)
        {
            Log.Error($"[WebGLLoadCache] WriteCache failed {item.path}: {job.WriteError}");
            OnWriteCacheFail(item);
            return;
        }
        if (job.Written != item.size)
        {
            OnWriteCacheFail(item);
            return;
        }
        item.www.Dispose();
        if (job.Parsed == null)
        {
            // The right length but no bundle: a damaged copy must not stay to be read again.
            Log.Error($"[WebGLLoadCache] WriteCache, {item.path} is no bundle: {job.ParseError}");
            TryDelete(item.path);
            item.writeComplete(null, WebGLLoadUtility.LoadResult.ExceptionFile);
            return;
        }
        string name = item.bundleName.Length > 0 ? item.bundleName : Path.GetFileName(item.path);
        item.writeComplete(AssetBundle.Create(job.Parsed, name), WebGLLoadUtility.LoadResult.Succ);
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
        CacheWriteJob.ResetForTests();
    }
}

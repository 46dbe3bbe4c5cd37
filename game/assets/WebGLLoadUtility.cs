/*
 * Fetches asset bundles from a server, and runs simple retried GETs beside that. A bundle request
 * is answered from WebGLBundleCache, joined to a running download of the same name, or put into a
 * priority queue as a LoadItem. UpdateDownload drains the queues and sends each item through the
 * disk cache route or the in-memory web route, depending on WebGLLoadCache.IsUseCache. Both routes
 * end either in OnDownloadFail, which queues the item again, or in OnDownloadComplete, which
 * caches the bundle, runs the callbacks and serves the next items. Initialize must come first, and
 * Clear drops the bundle work without calling back.
 */
using System.Globalization;
using Vexa;
using Vexa.Web;
using Vexa.Script;

namespace Glimr.WebGL;

/// <summary>
/// Plain GETs with a fixed number of attempts, and the prioritised download queue of bundles: seven FIFO
/// queues, at most 20 network downloads in flight, one download per bundle name however many ask, retries,
/// size-based time-outs and the hand-over of every loaded bundle to <see cref="WebGLBundleCache"/>.
/// Main thread only; completions arrive in later frames.
/// </summary>
[LuaBind]
public static class WebGLLoadUtility
{
    /// <summary>The queue index; higher is served first.</summary>
    [LuaBind]
    public enum LoadPriority
    {
        // Scripts name Normal and High; the other queues they reach by number.
        Normal = 0,
        [LuaHide]
        ActorAnimationClip = 1,
        [LuaHide]
        UISprite = 2,
        [LuaHide]
        Mid = 3,
        [LuaHide]
        UIRawImage = 4,
        [LuaHide]
        MainRoleAnimationClip = 5,
        High = 6,
    }

    [LuaBind]
    public enum LoadResult
    {
        // Scripts name Succ and ExceptionFile; the other results arrive as numbers.
        Succ = 0,
        [LuaHide]
        NotExists = 1,
        /// <summary>
        /// Given when the bundle name or md5 is empty; nothing is queued then.
        /// </summary>
        [LuaHide]
        ErrorFile = 2,
        [LuaHide]
        BadError = 3,
        /// <summary>
        /// The length was right but the content unusable: the request still reported failure, or
        /// the written file did not parse as a bundle.
        /// </summary>
        ExceptionFile = 4,
    }

    /// <summary>A GET's result as bytes, valid only during the call.</summary>
    public delegate void BytesComplete(bool success, ReadOnlySpan<byte> bytes);

    /// <summary>One pooled bundle request.</summary>
    public sealed class LoadItem
    {
        public string url = string.Empty;
        public string bundleName = string.Empty;
        public string md5 = string.Empty;
        public string extension = string.Empty;
        /// <summary>
        /// Expected length in bytes; zero or less means unknown, which switches off the body cap
        /// and the length comparison in IsFailedDownload.
        /// </summary>
        public int size;
        public int timeout;
        public bool isLua;
        /// <summary>
        /// Bytes received by the previous failed attempt on the web route, compared with size to
        /// tell a repeatable fault from a broken connection.
        /// </summary>
        public int lastDownloadedBytes;
        /// <summary>
        /// Failed attempts so far; it survives requeuing because the same item goes back into the
        /// queue.
        /// </summary>
        public int retryCount;
        /// <summary>
        /// Set on the web route after a full-length body failed to load, and kept for the remaining
        /// attempts of this item.
        /// </summary>
        public bool skipDiskCache;
        public LoadPriority loadPriority;
        /// <summary>
        /// Callback of the caller that started the download; later callers for the same name wait
        /// in loadingDic.
        /// </summary>
        public Action<AssetBundle?, LoadResult>? complete;
    }

    /// <summary>
    /// One more than the highest LoadPriority, High (6). It sizes the queue array and bounds Clamp,
    /// so a new highest priority needs it raised too.
    /// </summary>
    const int PriorityCount = 7;
    /// <summary>
    /// Also limits how many items one ServeOnce pass takes, disk hits included.
    /// </summary>
    [LuaHide]
    public const int maxDownloadingCount = 20;
    /// <summary>
    /// Counts retries, not attempts: an item is given up when it fails with retryCount already at
    /// 15, so up to 16 requests are sent.
    /// </summary>
    [LuaHide]
    public const int maxRetryCount = 15;

    /// <summary>
    /// Neither download method sets retryCount, lastDownloadedBytes or skipDiskCache, so this reset
    /// keeps one request's failures from counting against the next. The size is left alone, as both
    /// methods assign it.
    /// </summary>
    static readonly ObjectPool<LoadItem> loadObjectPool = new(static item =>
    {
        item.url = string.Empty;
        item.bundleName = string.Empty;
        item.md5 = string.Empty;
        item.complete = null;
        item.timeout = 0;
        item.lastDownloadedBytes = 0;
        item.retryCount = 0;
        item.isLua = false;
        item.skipDiskCache = false;
        item.loadPriority = LoadPriority.Normal;
    });

    /// <summary>
    /// URL by bundle name, kept until Clear. A missing entry also marks the first request for a
    /// name, the one that adds to downloadedAssetBundleSize.
    /// </summary>
    static readonly Dictionary<string, string> bundleUrlDic = new(StringComparer.Ordinal);
    /// <summary>
    /// A key is present while a non-Lua bundle is queued or downloading, retries included. Its
    /// value stays null until a second caller joins, so a lone request needs no list.
    /// </summary>
    static readonly Dictionary<string, List<Action<AssetBundle?, LoadResult>>?> loadingDic = new(StringComparer.Ordinal);
    static Queue<LoadItem>[] waitLoadPriorityQueues = NewQueues();
    static bool isInitialized;
    static string updateUrl = string.Empty;
    /// <summary>
    /// Host fallback for bundle details the manifest lacks. Clear keeps it, unlike
    /// delDiskCacheFileAction.
    /// </summary>
    static IWebGLLoad? iWebglLoad;
    /// <summary>
    /// Counts requests on the network only; disk hits never raise it, and a slot is freed before
    /// the received file is written.
    /// </summary>
    static int downloadingCount;
    /// <summary>
    /// Clear removes this action, so it has to be set again afterwards. Whether it is set decides
    /// how the web route gets round a bad cached copy.
    /// </summary>
    static Action<string>? delDiskCacheFileAction;

    // Downloads started before a Clear end without callbacks: each completion checks the generation it began in.
    static int generation;
    /// <summary>
    /// True while UpdateDownload is on the stack; a nested call then only sets serveAgain.
    /// </summary>
    static bool serving;
    static bool serveAgain;

    /// <summary>Minimum request time-out in seconds.</summary>
    internal static int timeout = 15;

    /// <summary>Debug switch: every finished bundle download counts as failed.</summary>
    [LuaHide]
    public static bool isDebugNetOff { get; set; }

    [LuaHide]
    public static bool IsInitialized => isInitialized;

    /// <summary>Sum of the size of every finished request, success or not.</summary>
    [LuaHide]
    public static int totalDownloadedAssetBundleSize { get; private set; }

    /// <summary>Sum of the size of every bundle asked of the server (once per name) and of every Lua bundle request.</summary>
    [LuaHide]
    public static int downloadedAssetBundleSize { get; private set; }

    /// <summary>Network requests in flight.</summary>
    [LuaHide]
    public static int DownloadingCount => downloadingCount;

    static Queue<LoadItem>[] NewQueues()
    {
        var queues = new Queue<LoadItem>[PriorityCount];
        for (int i = 0; i < queues.Length; i++)
            queues[i] = new Queue<LoadItem>();
        return queues;
    }

    /// <summary>
    /// Until this has run, the bundle methods and Update return silently, without a callback. Call
    /// Clear before initializing again: the queues are replaced here, but loadingDic is not, and a
    /// name left in it would make new callers join a download that is no longer queued.
    /// </summary>
    public static void Initialize(string updateUrl)
    {
        ArgumentNullException.ThrowIfNull(updateUrl);
        WebGLLoadUtility.updateUrl = updateUrl;
        isInitialized = true;
        waitLoadPriorityQueues = NewQueues();
    }

    public static void Clear()
    {
        if (!isInitialized)
            return;
        isInitialized = false;
        // Completions still to come see a different number, so they dispose of their request and
        // stop.
        generation++;
        // Outdated completions return before their decrement, so the count must be zeroed here and
        // not by them.
        downloadingCount = 0;
        bundleUrlDic.Clear();
        foreach (var waiters in loadingDic.Values)
        {
            if (waiters != null)
                ListPool<Action<AssetBundle?, LoadResult>>.Release(waiters);
        }
        loadingDic.Clear();
        totalDownloadedAssetBundleSize = 0;
        downloadedAssetBundleSize = 0;
        delDiskCacheFileAction = null;
        // Queued items are dropped, and their callbacks are never run.
        for (int i = 0; i < waitLoadPriorityQueues.Length; i++)
            waitLoadPriorityQueues[i].Clear();
    }

    public static void Update()
    {
        if (isInitialized)
            UpdateDownload();
    }

    [LuaHide]
    public static void SetWebGlLoadInterface(IWebGLLoad? webglLoad) => iWebglLoad = webglLoad;

    public static void SetDelDiskCacheFileAction(Action<string>? action) => delDiskCacheFileAction = action;

    public static void DelDiskCacheFile(string name) => delDiskCacheFileAction?.Invoke(name);

    public static bool UpdateApk(string jsonDataStr) => iWebglLoad?.UpdateApk(jsonDataStr) ?? false;

    /// <summary>
    /// Seconds, allowing one per 70,000 bytes but no fewer than the minimum: 7,000,000 bytes give
    /// 100, while 700,000 give 10 and are raised to 15.
    /// </summary>
    [LuaHide]
    public static int CalTimeoutBySize(int size) => Math.Max(timeout, size / 70000);

    // ---- plain GETs ----

    public static void RequestGet(string url, Action<bool, string> complete, int tryCount = 8, int timeout = 60)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        ArgumentNullException.ThrowIfNull(complete);
        // A tryCount of zero or less still sends one request. The callback comes once, after a
        // success or the last failure, with whatever text was received.
        Attempt(url, Math.Max(1, tryCount), timeout, request =>
        {
            bool ok = request.Result == WebRequestResult.Success;
            complete(ok, request.DownloadHandler.Text);
        });
    }

    [LuaHide]
    public static void RequestGetBytes(string url, BytesComplete complete, int tryCount = 8, int timeout = 60)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        ArgumentNullException.ThrowIfNull(complete);
        Attempt(url, Math.Max(1, tryCount), timeout, request =>
        {
            bool ok = request.Result == WebRequestResult.Success;
            complete(ok, request.DownloadHandler.Data);
        });
    }

    /// <summary>
    /// Sends one request and, on failure, calls itself from the completion with one attempt fewer
    /// and no pause. It checks no generation, so Clear does not stop plain GETs.
    /// </summary>
    static void Attempt(string url, int attemptsLeft, int timeoutSeconds, Action<WebRequest> done)
    {
        var request = WebRequest.Get(url);
        request.Timeout = timeoutSeconds;
        request.SendWebRequest().Completed += _ =>
        {
            // With three tries the requests carry 3, 2 and 1; a failure at 1 is passed to done
            // instead of being sent again.
            if (request.Result != WebRequestResult.Success && attemptsLeft > 1)
            {
                request.Dispose();
                Attempt(url, attemptsLeft - 1, timeoutSeconds, done);
                return;
            }
            // The request must outlive done, which reads its data, and is released even when done
            // throws. A span given to BytesComplete therefore has to be copied to be kept.
            try
            {
                done(request);
            }
            finally
            {
                request.Dispose();
            }
        };
    }

    // ---- bundle queue ----

    public static void DownloadAssetBundle(string bundleName, Action<AssetBundle?, LoadResult> complete, LoadPriority loadPriority)
    {
        if (!isInitialized)
            return;
        ArgumentNullException.ThrowIfNull(bundleName);
        if (!WebGLAssetBundleManifest.TryGetInto(bundleName, out string md5, out int size, out string ext))
        {
            // With no host interface the md5 becomes empty, and the overload called below then
            // answers NotExists.
            md5 = iWebglLoad?.GetABMd5(bundleName) ?? string.Empty;
            size = iWebglLoad?.GetABSize(bundleName) ?? 0;
            ext = iWebglLoad?.GetABExt(bundleName) ?? string.Empty;
            WebGLAssetBundleManifest.AddInfo(bundleName, md5, size, ext);
        }
        DownloadAssetBundle(bundleName, md5, ext, size, complete, loadPriority);
    }

    public static void DownloadAssetBundle(string bundleName, string md5, string extension, int size,
        Action<AssetBundle?, LoadResult> complete, LoadPriority loadPriority = LoadPriority.Normal)
    {
        if (!isInitialized)
            return;
        ArgumentNullException.ThrowIfNull(complete);
        if (string.IsNullOrEmpty(bundleName) || string.IsNullOrEmpty(md5))
        {
            Log.Error($"[WebGLLoadUtility] DownloadAssetBundle失败，加载的bundle不在manifest中 bundleName={bundleName}, md5={md5}");
            complete(null, LoadResult.NotExists);
            return;
        }
        // The callback runs before this method returns. That can also happen further down, when
        // UpdateDownload finds the bundle on disk, so callers must be ready for it.
        if (WebGLBundleCache.GetAssetBundle(bundleName) is { } cached)
        {
            complete(cached, LoadResult.Succ);
            return;
        }
        // Only the callback of a joining caller is used; the md5, size and priority of the first
        // request stay in force.
        if (loadingDic.TryGetValue(bundleName, out var waiters))
        {
            if (waiters == null)
            {
                waiters = ListPool<Action<AssetBundle?, LoadResult>>.Get();
                loadingDic[bundleName] = waiters;
            }
            waiters.Add(complete);
            return;
        }
        if (!bundleUrlDic.TryGetValue(bundleName, out string? url))
        {
            // For example, bundle "ui/big" with extension ".vxb" gives
            // "{updateUrl}/ui/big_{md5}.vxb".
            url = string.Format(CultureInfo.InvariantCulture, "{0}/{1}_{2}{3}", updateUrl, bundleName, md5, extension);
            bundleUrlDic.Add(bundleName, url);
            downloadedAssetBundleSize += size;
        }
        var item = loadObjectPool.Get();
        item.url = url;
        item.bundleName = bundleName;
        item.md5 = md5;
        item.extension = extension ?? string.Empty;
        item.size = size;
        item.complete = complete;
        item.timeout = CalTimeoutBySize(size);
        item.loadPriority = Clamp(loadPriority);
        item.isLua = false;
        waitLoadPriorityQueues[(int)item.loadPriority].Enqueue(item);
        // Must precede UpdateDownload: a disk hit completes inside that call and removes this
        // entry. Added afterwards, it would stay behind and later callers would wait for a
        // download that has already ended.
        loadingDic.Add(bundleName, null);
        UpdateDownload();
    }

    /// <summary>
    /// Lua bundles skip both the bundle cache lookup and loadingDic, so two calls for the same name
    /// make two downloads.
    /// </summary>
    [LuaHide]
    public static void DownloadLuaAssetBundle(string bundleName, string md5, int size, Action<AssetBundle?, LoadResult> complete)
    {
        if (!isInitialized)
            return;
        ArgumentNullException.ThrowIfNull(complete);
        if (string.IsNullOrEmpty(bundleName) || string.IsNullOrEmpty(md5))
        {
            Log.Error($"[WebGLLoadUtility] DownloadLuaAssetBundle失败，加载的bundle不在manifest中 bundleName={bundleName}, md5={md5}");
            complete(null, LoadResult.NotExists);
            return;
        }
        downloadedAssetBundleSize += size;
        var item = loadObjectPool.Get();
        item.url = string.Format(CultureInfo.InvariantCulture, "{0}/LuaAssetBundle/{1}_{2}", updateUrl, bundleName, md5);
        item.bundleName = bundleName;
        item.md5 = md5;
        item.extension = string.Empty;
        item.size = size;
        item.timeout = CalTimeoutBySize(size);
        item.isLua = true;
        // High puts it in the queue served first, and also makes the disk route write the file at
        // once instead of in a later frame.
        item.loadPriority = LoadPriority.High;
        item.complete = complete;
        waitLoadPriorityQueues[(int)LoadPriority.High].Enqueue(item);
        UpdateDownload();
    }

    /// <summary>
    /// Scripts may pass bare numbers, and the result is used as an array index: -1 becomes Normal
    /// and 9 becomes High.
    /// </summary>
    static LoadPriority Clamp(LoadPriority p) => (int)p < 0 ? LoadPriority.Normal : (int)p >= PriorityCount ? LoadPriority.High : p;

    /// <summary>Starts queued requests, highest priority first; iterative, so a run of disk hits needs no deep call chain.</summary>
    static void UpdateDownload()
    {
        // Completing an item calls back into this method. The nested call leaves a note, and the
        // outer loop makes another pass once the current one ends.
        if (serving)
        {
            serveAgain = true;
            return;
        }
        serving = true;
        try
        {
            do
            {
                // Reset before the pass, so that a note left during it is still seen by the loop
                // condition.
                serveAgain = false;
                ServeOnce();
            }
            while (serveAgain && isInitialized);
        }
        finally
        {
            // Without this, an exception would leave the flag set and no later call would serve
            // anything.
            serving = false;
        }
    }

    static void ServeOnce()
    {
        if (downloadingCount > maxDownloadingCount)
            return;
        // Both bounds matter: n also counts items that finish without the network. isInitialized
        // is read again each round because a callback may have called Clear.
        for (int n = 0; n < maxDownloadingCount && downloadingCount < maxDownloadingCount && isInitialized; n++)
        {
            LoadItem? item = null;
            // Searched from the top for each item, so a High request queued by a callback is taken
            // next.
            for (int p = PriorityCount - 1; p >= 0; p--)
            {
                if (waitLoadPriorityQueues[p].Count > 0)
                {
                    item = waitLoadPriorityQueues[p].Dequeue();
                    break;
                }
            }
            if (item == null)
                return;
            if (WebGLLoadCache.IsUseCache())
                DownloadAssetBundleInFileSystem(item);
            else
                InternalDownloadAssetBundleInWeb(item);
        }
    }

    static void DownloadAssetBundleInFileSystem(LoadItem item)
    {
        if (!WebGLLoadCache.IsSafeName(item.bundleName, item.md5, item.extension))
        {
            // A name from the server that would leave the cache folder is a bad file; asking again cannot mend it.
            Log.Error($"[WebGLLoadUtility] refused bundle name {item.bundleName} {item.md5} {item.extension}");
            OnDownloadComplete(item, null, LoadResult.ErrorFile);
            return;
        }
        var cached = WebGLLoadCache.TryReadCache(item.bundleName, item.md5, item.extension, item.isLua, item.size);
        if (cached != null)
        {
            OnDownloadComplete(item, cached, LoadResult.Succ);
            return;
        }
        var request = WebRequest.Get(item.url);
        request.Timeout = item.timeout;
        CapBody(request, item);
        // Captured before sending, so the completion can tell whether Clear ran in between.
        int gen = generation;
        downloadingCount++;
        request.SendWebRequest().Completed += _ => OnFileSystemDownloadDone(item, request, gen);
    }

    static void OnFileSystemDownloadDone(LoadItem item, WebRequest request, int gen)
    {
        if (gen != generation)
        {
            request.Dispose();
            return;
        }
        // Released before anything that may call UpdateDownload, so the freed slot can be filled.
        downloadingCount--;
        int received = request.DownloadHandler.Data.Length;
        if (IsFailedDownload(item, request, received))
        {
            Log.Warning($"[WebGLLoadUtility] CoroutineDownloadInWeb 下载失败, 可能网络不好， {item.url} {item.size} {received}, 尝试次数：{item.retryCount}, 错误code:{ResultCode(request)}");
            request.Dispose();
            FinishAttempt(item, null, LoadResult.BadError, gen);
            return;
        }
        // The request now belongs to the cache, which disposes of it, so it is not disposed here.
        // A null bundle from the write leads FinishAttempt to download again while retries remain.
        WebGLLoadCache.TryWriteCache(item.bundleName, item.md5, item.extension, item.isLua, item.size, request,
            (bundle, result) => FinishAttempt(item, bundle, result, gen), item.loadPriority == LoadPriority.High);
    }

    /// <summary>A bundle's body may be no longer than its listed size; one of unknown size gets the replies' cap.</summary>
    static void CapBody(WebRequest request, LoadItem item)
    {
        if (item.size > 0)
            request.MaxBodyBytes = item.size;
    }

    /// <summary>
    /// An empty body fails even when the size is unknown; otherwise an unknown size accepts any
    /// length.
    /// </summary>
    static bool IsFailedDownload(LoadItem item, WebRequest request, int received) =>
        (item.size > 0 && received != item.size) || received == 0 || isDebugNetOff || request.Result != WebRequestResult.Success;

    /// <summary>
    /// Result number 2 with response 404 reads "2 404"; without a response code only the result
    /// number is shown.
    /// </summary>
    static string ResultCode(WebRequest request) =>
        request.ResponseCode > 0 ? $"{(int)request.Result} {request.ResponseCode}" : ((int)request.Result).ToString(CultureInfo.InvariantCulture);

    static void FinishAttempt(LoadItem item, AssetBundle? bundle, LoadResult result, int gen)
    {
        if (gen != generation)
        {
            // No caller will receive this bundle any more, so it is unloaded here.
            bundle?.Unload(true);
            return;
        }
        if (bundle != null || item.retryCount >= maxRetryCount)
        {
            // Keeps Succ from reaching a caller together with a null bundle.
            if (bundle == null && result == LoadResult.Succ)
                result = LoadResult.ExceptionFile;
            OnDownloadComplete(item, bundle, result);
            return;
        }
        OnDownloadFail(item);
    }

    static void OnDownloadFail(LoadItem item)
    {
        item.retryCount++;
        // Goes to the back of its own priority's queue, with no delay. Its loadingDic entry stays,
        // so new callers still join it.
        waitLoadPriorityQueues[(int)item.loadPriority].Enqueue(item);
        UpdateDownload();
    }

    static void InternalDownloadAssetBundleInWeb(LoadItem item)
    {
        string url = item.url;
        // With no host action to delete the cached copy, a changing query makes the address differ
        // from the cached one. Only the local url changes; item.url stays as it was.
        if (item.skipDiskCache && delDiskCacheFileAction == null)
        {
            url = string.Format(CultureInfo.InvariantCulture, "{0}?v={1}", url, SRPTime.GetFrameTime());
            Log.Warning($"[WebGLLoadUtility] InternalDownloadAssetBundleInWeb 下载异常，跳过缓存开启强制重新下载 {url}");
        }
        var request = WebRequest.Get(url);
        var handler = new DownloadHandlerAssetBundle(item.bundleName);
        request.DownloadHandler = handler;
        request.Timeout = item.timeout;
        CapBody(request, item);
        int gen = generation;
        downloadingCount++;
        request.SendWebRequest().Completed += _ => OnWebDownloadDone(item, request, handler, gen);
    }

    static void OnWebDownloadDone(LoadItem item, WebRequest request, DownloadHandlerAssetBundle handler, int gen)
    {
        var bundle = handler.assetBundle;
        if (gen != generation)
        {
            request.Dispose();
            bundle?.Unload(true);
            return;
        }
        downloadingCount--;
        int received = request.DownloadHandler.Data.Length;
        var result = LoadResult.Succ;
        if (IsFailedDownload(item, request, received) || bundle == null)
        {
            // An unknown size counts as a match, so such a failure cannot be taken for a wrong
            // length.
            bool sizeMatches = item.size <= 0 || received == item.size;
            // The previous attempt had the full length and still failed, and this one has another
            // length. With size 1000, receiving 1000 and then 400 ends here, and no further
            // attempt follows.
            if (!sizeMatches && item.lastDownloadedBytes > 0 && item.lastDownloadedBytes == item.size)
            {
                result = LoadResult.ErrorFile;
                Log.Warning($"[WebGLLoadUtility] CoroutineDownloadInWeb 下载失败, 可能出Bug，文件大小对不上， {item.url} {item.size} {received}, 尝试次数：{item.retryCount}, 错误code:{ResultCode(request)}");
            }
            else if (sizeMatches && request.Result != WebRequestResult.Success)
            {
                result = LoadResult.ExceptionFile;
                Log.Warning($"[WebGLLoadUtility] CoroutineDownloadInWeb 文件大小对得上，但是Vexa却告知downloadAssetBundle失败，下次启动绕过缓存重新下载 {item.url} {item.size} {received}, 尝试次数：{item.retryCount}, 错误code:{ResultCode(request)}");
            }
            else
            {
                // The remaining failures, such as 400 of 1000 bytes on a first attempt, or a
                // complete, successful reply that yielded no bundle.
                result = LoadResult.BadError;
                Log.Warning($"[WebGLLoadUtility] CoroutineDownloadInWeb 下载失败, 可能网络不好， {item.url} {item.size} {received}, 尝试次数：{item.retryCount}, 错误code:{ResultCode(request)}");
            }
            // Stored after the comparison above, which needs the previous attempt's value.
            item.lastDownloadedBytes = received;
            // A bundle can exist although the attempt counts as failed, for instance with
            // isDebugNetOff set.
            bundle?.Unload(true);
            bundle = null;
        }
        // Hashes the received bytes, so it has to come before the request is disposed.
        if (bundle != null && item.isLua && !WebGLLoadCache.BytesMatchMd5(request.DownloadHandler.Data, item.md5, out string actual))
        {
            // Lua bundles are code: one whose bytes differ from its listed md5 never runs; it is fetched again.
            Log.Error($"[WebGLLoadUtility] InternalDownloadAssetBundleInWeb, md5 of the Lua bundle differs from its list, {item.bundleName} {item.md5} {actual}");
            bundle.Unload(true);
            request.Dispose();
            // The result is still Succ at this point, so ErrorFile is passed explicitly once the
            // retries are used up.
            if (item.retryCount >= maxRetryCount)
                OnDownloadComplete(item, null, LoadResult.ErrorFile);
            else
                OnDownloadFail(item);
            return;
        }
        request.Dispose();
        // ErrorFile ends the item at once; BadError and ExceptionFile are retried up to the limit.
        if (result == LoadResult.ErrorFile || bundle != null || item.retryCount >= maxRetryCount)
        {
            OnDownloadComplete(item, bundle, result);
            return;
        }
        if (result == LoadResult.ExceptionFile)
        {
            item.skipDiskCache = true;
            if (delDiskCacheFileAction != null)
            {
                string fileName = string.Format(CultureInfo.InvariantCulture, "{0}_{1}{2}", item.bundleName, item.md5, item.extension);
                Log.Warning($"[WebGLLoadUtility] InternalDownloadAssetBundleInWeb 下载异常，调用宿主的删除缓存文件 {fileName}");
                // Called before the item is queued again, so the host can delete its copy before
                // the next request goes out.
                delDiskCacheFileAction(fileName);
            }
        }
        OnDownloadFail(item);
    }

    static void OnDownloadComplete(LoadItem item, AssetBundle? bundle, LoadResult result)
    {
        totalDownloadedAssetBundleSize += item.size;
        string name = item.bundleName;
        List<Action<AssetBundle?, LoadResult>>? waiters = null;
        // Removed before any callback, so a callback asking for the same name does not join a
        // finished download. Lua items never had an entry, and removing by name could end an
        // ordinary download's.
        bool joined = !item.isLua && loadingDic.Remove(name, out waiters);
        if (bundle != null)
        {
            WebGLBundleCache.CacheAssetBundle(name, bundle, item.size);
            // Every caller that joined the download holds a reference of its own, counted before any callback runs.
            if (waiters != null)
            {
                // One call for each joined caller: with two of them, the bundle is cached once and
                // fetched twice.
                for (int i = 0; i < waiters.Count; i++)
                    WebGLBundleCache.GetAssetBundle(name);
            }
        }
        // Read before the release, because the pool's reset clears it. Releasing first lets a
        // request made inside the callback reuse the item.
        var complete = item.complete;
        loadObjectPool.Release(item);
        Invoke(complete, bundle, result);
        if (joined && waiters != null)
        {
            for (int i = 0; i < waiters.Count; i++)
                Invoke(waiters[i], bundle, result);
            // The list has already left loadingDic, so a Clear called from a callback cannot
            // release it a second time.
            ListPool<Action<AssetBundle?, LoadResult>>.Release(waiters);
        }
        // Starts waiting items, or just asks for another pass when this completion happened inside
        // ServeOnce.
        UpdateDownload();
    }

    static void Invoke(Action<AssetBundle?, LoadResult>? complete, AssetBundle? bundle, LoadResult result)
    {
        if (complete == null)
            return;
        try
        {
            complete(bundle, result);
        }
        catch (Exception e)
        {
            // One caller's failure must not leave the queue's bookkeeping half done.
            Log.Error(e.ToString());
        }
    }

    /// <summary>Back to a fresh process state (tests).</summary>
    internal static void ResetForTests()
    {
        // Clear returns early when not initialized, so the counters are set again below.
        Clear();
        isInitialized = false;
        iWebglLoad = null;
        isDebugNetOff = false;
        timeout = 15;
        downloadingCount = 0;
        totalDownloadedAssetBundleSize = 0;
        downloadedAssetBundleSize = 0;
    }
}

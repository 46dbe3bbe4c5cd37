/*
 * Keeps one record per bundle, with its assets inside, and moves it through queues:
 * waitDownloadQueue for bundles to fetch, downloadFailList for those due a retry, waitLoadList for
 * assets to load once their bundle is there. TryLoadAsset starts this and pushes it as far as it
 * can go at once; Update continues it each frame and then examines a few records for expired
 * assets. TryGetAsset and ReleaseAsset only change reference counts and expiry times. Initialize
 * must come before frame work, and Destroy drops the records and makes pending download answers
 * stale.
 */
using Vexa;

namespace Glimr.WebGL;

/// <summary>
/// Assets of one type by bundle and asset name, served out of downloaded bundles: fetches the bundle through the
/// loaded-bundle cache or the download queue, loads the asked assets, counts references per asset, unloads an
/// asset some seconds after its last release, retries failed downloads and spreads unload work over frames.
/// Main thread only.
/// </summary>
public sealed class WebGLAssetPools
{
    /// <summary>Fixed when the pool is initialised.</summary>
    public sealed class Setting
    {
        public int maxDownloadingCount = 10;
        public int maxDownloadRetryCount = 30;
        /// <summary>
        /// Seconds an unreferenced asset stays loaded, counted from its load or its last release.
        /// </summary>
        public int cacehTime = 5;
        /// <summary>
        /// Above zero, the number of loads after which the bundle is given back; at zero, the
        /// number of asset names in the bundle is used.
        /// </summary>
        public int overrideNeedLoadAssetCount;
        /// <summary>
        /// True gives the bundle back once its assets are loaded and later unloads all assets of a
        /// record together. False keeps the bundle until the record is empty and unloads assets one
        /// at a time.
        /// </summary>
        public bool useUnloadFalse;

        /// <summary>What every typed pool uses: release-after-load with one asset per bundle, 5 s on a low-memory device, else 60 s.</summary>
        public static Setting ForTypedPool(bool isLowMem) => new()
        {
            useUnloadFalse = true,
            overrideNeedLoadAssetCount = 1,
            cacehTime = isLowMem ? 5 : 60,
        };
    }

    /// <summary>Told just before the pool unloads an asset (release-after-load mode).</summary>
    public interface IUnloadAsset
    {
        void OnUnloadAsset(string bundleName, string assetName, Asset asset);
    }

    public sealed class AssetItem
    {
        public Asset? asset;
        /// <summary>
        /// Hand-outs by TryGetAsset not yet released; loading alone leaves it at 0.
        /// </summary>
        public int refCount;
        public IUnloadAsset? unloadAssetInterface;
        /// <summary>
        /// Whole second from which the asset may be unloaded; 0 means no expiry is set, as while it
        /// is loading or handed out.
        /// </summary>
        public int unloadTimeStamp;
    }

    public sealed class AssetBundleItem
    {
        public string bundleName = string.Empty;
        public AssetBundle? assetBundle;
        /// <summary>
        /// Loads still due before the bundle is given back; used only with useUnloadFalse.
        /// </summary>
        public int noneLoadAssetCount;
        public int downloadRetryCount;
        public int downloadNextRetryTime;
        public WebGLLoadUtility.LoadPriority loadPriority;
        public readonly OrderedDictionary<string, AssetItem> assets = new(StringComparer.Ordinal);
        /// <summary>
        /// The record's place in abList, kept so that removal needs no search.
        /// </summary>
        internal LinkedListNode<AssetBundleItem>? node;
    }

    public readonly record struct LoadAssetItem(string bundleName, string assetName);

    const string RetryExhaustedPrefix = "[AnimationClipPools]";
    const int UnloadBudget = 10;

    static readonly ObjectPool<AssetItem> assetObjectPool = new(static item =>
    {
        item.asset = null;
        item.unloadAssetInterface = null;
        item.refCount = 0;
        item.unloadTimeStamp = 0;
    });

    static readonly ObjectPool<AssetBundleItem> assetBundleObjectPool = new(static item =>
    {
        item.bundleName = string.Empty;
        item.assetBundle = null;
        item.noneLoadAssetCount = 0;
        item.downloadRetryCount = 0;
        item.downloadNextRetryTime = 0;
        item.loadPriority = WebGLLoadUtility.LoadPriority.Normal;
        item.node = null;
        // Asset items still in the record go back to their own pool here, so whoever releases them
        // earlier must take them out of the dictionary first.
        foreach (var pair in item.assets)
            assetObjectPool.Release(pair.Value);
        item.assets.Clear();
    });

    readonly Dictionary<string, AssetBundleItem> abDic = new(StringComparer.Ordinal);
    readonly LinkedList<AssetBundleItem> abList = new();
    LinkedListNode<AssetBundleItem>? curCheckNode;
    /// <summary>
    /// Bundles whose automatic retries ran out; they wait for a TryLoadAsset call with
    /// isRetryDownloadAgain.
    /// </summary>
    readonly HashSet<string> retryDownloadFailSet = new(StringComparer.Ordinal);
    readonly Queue<AssetBundleItem> waitDownloadQueue = new();
    readonly List<LoadAssetItem> waitLoadList = new();
    readonly List<AssetBundleItem> downloadFailList = new();
    LinkedListNode<Action>? updateHandle;
    readonly Action updateAction;
    Type assetType = typeof(Asset);
    int downloadingCount;
    Setting setting = new();
    bool isInitialized;

    // Downloads asked before a Destroy give their bundle straight back when they finish.
    int generation;

    public WebGLAssetPools() => updateAction = Update;

    /// <summary>Assets currently loaded.</summary>
    public int assetCount { get; private set; }

    public int DownloadingCount => downloadingCount;

    public bool IsInitialized => isInitialized;

    public Setting CurrentSetting => setting;

    public Type AssetType => assetType;

    /// <summary>Bundle records, in insertion order.</summary>
    public int BundleRecordCount => abList.Count;

    /// <summary>The bundle record the unload step examined last; null when its walk ended.</summary>
    internal string? CursorBundleName => curCheckNode?.Value.bundleName;

    /// <summary>The priority the bundle was loaded with; null when the pool does not know it.</summary>
    internal WebGLLoadUtility.LoadPriority? PriorityOf(string bundleName) => abDic.TryGetValue(bundleName, out var r) ? r.loadPriority : null;

    /// <summary>Whether the pool still holds its reference on the bundle.</summary>
    internal bool HoldsBundle(string bundleName) => abDic.TryGetValue(bundleName, out var r) && r.assetBundle != null;

    public void Initialize(Type assetType, Setting setting)
    {
        ArgumentNullException.ThrowIfNull(assetType);
        ArgumentNullException.ThrowIfNull(setting);
        if (!typeof(Asset).IsAssignableFrom(assetType))
            throw new ArgumentException("the pooled type must be an asset type", nameof(assetType));
        isInitialized = true;
        this.assetType = assetType;
        this.setting = setting;
        assetCount = 0;
        // Removing the earlier listener first keeps a repeated Initialize from running Update
        // twice a frame. Records are cleared by Destroy and not here, so Destroy comes first if
        // assetCount is to match them.
        SRPScheduler.Instance.RemoveFrameListener(updateHandle);
        updateHandle = SRPScheduler.Instance.AddFrameListener(updateAction);
    }

    public void Destroy()
    {
        isInitialized = false;
        // Downloads under way cannot be recalled, so their callbacks compare this number and give
        // the bundle back. Bundles already held are not released here; WebGLBundleCache.OnGameStop
        // unloads those still in its cache.
        generation++;
        downloadingCount = 0;
        abDic.Clear();
        abList.Clear();
        curCheckNode = null;
        waitDownloadQueue.Clear();
        downloadFailList.Clear();
        waitLoadList.Clear();
        retryDownloadFailSet.Clear();
        SRPScheduler.Instance.RemoveFrameListener(updateHandle);
        updateHandle = null;
    }

    /// <summary>
    /// Truncates to whole seconds, so waits can be up to a second shorter than configured: a
    /// release at 100.7 with a cache time of 60 expires at 160, after 59.3 seconds.
    /// </summary>
    static int Now() => (int)SRPTime.GetFrameTime();

    public int GetUnloadTime() => Now() + setting.cacehTime;

    static bool IsExpired(AssetItem item, int now) => item.refCount <= 0 && item.unloadTimeStamp > 0 && now >= item.unloadTimeStamp;

    /// <summary>The loaded asset with one more reference for the caller, or null.</summary>
    public Asset? TryGetAsset(string bundleName, string assetName)
    {
        if (string.IsNullOrEmpty(bundleName) || string.IsNullOrEmpty(assetName)
            || !abDic.TryGetValue(bundleName, out var record) || !record.assets.TryGetValue(assetName, out var item) || item.asset == null)
            return null;
        item.refCount++;
        // Cancels the pending expiry; ReleaseAsset sets a new one when the count is back at zero.
        item.unloadTimeStamp = 0;
        return item.asset;
    }

    public bool IsExistsAsset(string bundleName, string assetName) =>
        !string.IsNullOrEmpty(bundleName) && !string.IsNullOrEmpty(assetName)
        && abDic.TryGetValue(bundleName, out var record) && record.assets.TryGetValue(assetName, out var item) && item.asset != null;

    /// <summary>Asks for the asset; true when a new request was queued.</summary>
    public bool TryLoadAsset(string bundleName, string assetName, WebGLLoadUtility.LoadPriority loadPriority, bool isRetryDownloadAgain)
    {
        if (string.IsNullOrEmpty(bundleName) || string.IsNullOrEmpty(assetName))
            return false;
        bool result = false;
        if (!abDic.TryGetValue(bundleName, out var record))
        {
            record = assetBundleObjectPool.Get();
            record.bundleName = bundleName;
            record.loadPriority = loadPriority;
            abDic.Add(bundleName, record);
            // The record enters abDic and abList together and RemoveRecord takes it out of both;
            // the unload step walks the list, the lookups use the dictionary.
            record.node = abList.AddLast(record);
            waitDownloadQueue.Enqueue(record);
            UpdateDownload();
            result = true;
        }
        else if (isRetryDownloadAgain && retryDownloadFailSet.Remove(bundleName))
        {
            waitDownloadQueue.Enqueue(record);
            UpdateDownload();
            result = true;
        }
        // A bundle already at hand loads the asset within this call.
        if (!record.assets.ContainsKey(assetName))
        {
            // The item is added before anything is loaded, so its presence means the name was
            // already asked for, and a second request does not queue it again.
            record.assets.Add(assetName, assetObjectPool.Get());
            waitLoadList.Add(new LoadAssetItem(bundleName, assetName));
            UpdateLoadAsset();
            return true;
        }
        return result;
    }

    public Asset? TryGetOrLoadAsset(string bundleName, string assetName, WebGLLoadUtility.LoadPriority loadPriority, bool isRetryDownloadAgain)
    {
        var asset = TryGetAsset(bundleName, assetName);
        // The second lookup succeeds when the bundle was already in WebGLBundleCache, since
        // TryLoadAsset then loads within the call. Otherwise the result is null and the caller
        // asks again later.
        if (asset == null && TryLoadAsset(bundleName, assetName, loadPriority, isRetryDownloadAgain))
            asset = TryGetAsset(bundleName, assetName);
        return asset;
    }

    public void ReleaseAsset(string bundleName, string assetName, IUnloadAsset? notify)
    {
        if (string.IsNullOrEmpty(bundleName) || string.IsNullOrEmpty(assetName)
            || !abDic.TryGetValue(bundleName, out var record) || !record.assets.TryGetValue(assetName, out var item) || item.asset == null)
            return;
        item.refCount--;
        if (item.refCount < 0)
        {
            Log.Error($"[WebGLAssetPools] BigBug!!! {bundleName} {assetName}，引于小于0");
            return;
        }
        // Only the last release starts the countdown. The notify target is kept for
        // UnloadWholeBundle; the asset-by-asset mode does not call it.
        if (item.refCount == 0)
        {
            item.unloadAssetInterface = notify;
            item.unloadTimeStamp = GetUnloadTime();
        }
    }

    /// <summary>The per-frame step: downloads, retries, loads, then the unload step of the mode.</summary>
    public void Update()
    {
        if (!isInitialized)
            return;
        // Downloads run before retries, so a record requeued by the retry step starts at the next
        // UpdateDownload, usually one frame later.
        UpdateDownload();
        UpdateRetryReqDownload();
        UpdateLoadAsset();
        if (setting.useUnloadFalse)
            UpdateUnload(wholeBundles: true);
        else
            UpdateUnload(wholeBundles: false);
    }

    void UpdateDownload()
    {
        while (waitDownloadQueue.Count > 0 && downloadingCount < setting.maxDownloadingCount)
        {
            var record = waitDownloadQueue.Dequeue();
            // A bundle already in the cache comes with a reference for this pool and takes no
            // download slot.
            var bundle = WebGLBundleCache.GetAssetBundle(record.bundleName);
            if (bundle != null)
            {
                OnFinishedDownload(record, bundle);
                continue;
            }
            downloadingCount++;
            // Generation and name are captured by value, because the record may have been reset or
            // reused by the time the callback runs.
            int gen = generation;
            string name = record.bundleName;
            WebGLLoadUtility.DownloadAssetBundle(name, (b, r) => OnDownloadComplete(record, name, gen, b, r), record.loadPriority);
        }
    }

    void OnDownloadComplete(AssetBundleItem record, string bundleName, int gen, AssetBundle? bundle, WebGLLoadUtility.LoadResult result)
    {
        // The answer counts only if no Destroy came between and the name still maps to this very
        // record.
        if (gen != generation || !isInitialized || !abDic.TryGetValue(bundleName, out var current) || current != record)
        {
            // The arriving bundle carries a reference nobody here wants, so it is given back.
            // Destroy has already set downloadingCount to 0, so lowering it here would make it
            // negative.
            if (bundle != null)
                WebGLBundleCache.ReleaseAssetBundle(bundleName, true);
            return;
        }
        downloadingCount--;
        if (bundle != null)
            OnFinishedDownload(record, bundle);
        else if (result == WebGLLoadUtility.LoadResult.BadError)
            OnFailedDownload(record);
    }

    void OnFinishedDownload(AssetBundleItem record, AssetBundle bundle)
    {
        // Must be set before UpdateLoadAsset below, which counts it down. With an override of 1
        // the first load gives the bundle back, so such a bundle is expected to serve a single
        // asset name.
        if (setting.useUnloadFalse)
            record.noneLoadAssetCount = setting.overrideNeedLoadAssetCount > 0 ? setting.overrideNeedLoadAssetCount : bundle.GetAllAssetNames().Length;
        retryDownloadFailSet.Remove(record.bundleName);
        record.assetBundle = bundle;
        UpdateLoadAsset();
    }

    void OnFailedDownload(AssetBundleItem record)
    {
        // A limit of 30 allows 31 attempts, the first plus 30 retries. The counter is not reset
        // afterwards, so a later request with isRetryDownloadAgain buys one attempt before the
        // bundle is marked as failed again.
        if (record.downloadRetryCount < setting.maxDownloadRetryCount)
        {
            record.downloadRetryCount++;
            // Based on the truncated second: a failure at 12.9 is due at 13, a failure at 12.0
            // also at 13.
            record.downloadNextRetryTime = Now() + 1;
            downloadFailList.Add(record);
            return;
        }
        retryDownloadFailSet.Add(record.bundleName);
        Log.Error($"{RetryExhaustedPrefix} UpdateDownloading 下载失败 {record.bundleName} {string.Empty}");
    }

    void UpdateRetryReqDownload()
    {
        if (downloadFailList.Count == 0)
            return;
        float now = SRPTime.GetFrameTime();
        // Walks backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = downloadFailList.Count - 1; i >= 0; i--)
        {
            var record = downloadFailList[i];
            if (record.downloadNextRetryTime <= now)
            {
                downloadFailList.RemoveAt(i);
                waitDownloadQueue.Enqueue(record);
            }
        }
    }

    void UpdateLoadAsset()
    {
        for (int i = waitLoadList.Count - 1; i >= 0; i--)
        {
            if (i >= waitLoadList.Count)
                continue;
            var entry = waitLoadList[i];
            // The bundle is not here yet, so the entry stays in the list for a later pass.
            if (!abDic.TryGetValue(entry.bundleName, out var record) || record.assetBundle == null)
                continue;
            if (!record.assets.TryGetValue(entry.assetName, out var item))
            {
                Log.Error($"[WebGLAssetPools] BigBUG! , not extist asset, {entry.bundleName}  {entry.assetName}");
                continue;
            }
            // A bundle unloaded elsewhere yields null and is handled like a failed load: the entry
            // leaves the waiting list and an error is logged.
            var asset = record.assetBundle.IsLoaded ? record.assetBundle.LoadAsset(entry.assetName, assetType) : null;
            waitLoadList.RemoveAt(i);
            if (asset == null)
            {
                Log.Error($"[WebGLAssetPools] UpdateLoadAsset 加载失败 {entry.bundleName}, {entry.assetName}");
                continue;
            }
            item.asset = asset;
            item.refCount = 0;
            // The expiry starts at load, so an asset nobody takes is also unloaded after the cache
            // time.
            item.unloadTimeStamp = GetUnloadTime();
            assetCount++;
            if (setting.useUnloadFalse)
            {
                record.noneLoadAssetCount--;
                if (record.noneLoadAssetCount <= 0)
                {
                    // The loaded assets outlive the bundle: a release without objects keeps them.
                    WebGLBundleCache.ReleaseAssetBundle(record.bundleName, false);
                    record.assetBundle = null;
                }
            }
        }
    }

    void UpdateUnload(bool wholeBundles)
    {
        if (abList.Count == 0)
            return;
        int now = Now();
        // The decrement comes before the test, so a budget of 10 examines at most 9 records per
        // call.
        for (int budget = UnloadBudget; --budget > 0;)
        {
            // Continues after the record examined last. If that record was removed, its node has
            // no Next, so this call ends the walk and the following one starts again at the head.
            var next = curCheckNode == null ? abList.First : curCheckNode.Next;
            if (next == null)
            {
                curCheckNode = null;
                return;
            }
            curCheckNode = next;
            bool removed = wholeBundles ? UnloadWholeBundle(next.Value, now) : UnloadOneAsset(next.Value, now);
            if (removed)
                return;
        }
    }

    bool UnloadWholeBundle(AssetBundleItem record, int now)
    {
        int expired = 0;
        foreach (var pair in record.assets)
        {
            if (IsExpired(pair.Value, now))
                expired++;
        }
        // One asset still in use, or still waiting to load, keeps the whole record.
        if (expired < record.assets.Count)
            return false;
        // False when the cache still counts two or more references on the bundle. The records are
        // then dropped all the same, but without notifying or unloading.
        bool canUnload = WebGLBundleCache.IsCanUnloadAsset(record.bundleName);
        foreach (var pair in record.assets)
        {
            var item = pair.Value;
            if (item.asset != null && canUnload)
            {
                // The notification comes first, so the receiver can still use the asset and free
                // what depends on it.
                item.unloadAssetInterface?.OnUnloadAsset(record.bundleName, pair.Key, item.asset);
                item.asset.Unload();
            }
            assetCount--;
            assetObjectPool.Release(item);
        }
        // Emptied before RemoveRecord, because the record's pool callback would otherwise release
        // the same asset items a second time.
        record.assets.Clear();
        RemoveRecord(record);
        return true;
    }

    bool UnloadOneAsset(AssetBundleItem record, int now)
    {
        string? expiredName = null;
        foreach (var pair in record.assets)
        {
            if (IsExpired(pair.Value, now))
            {
                expiredName = pair.Key;
                break;
            }
        }
        // At most one asset goes per visit, so three expired assets in a bundle need three walks
        // over the list.
        if (expiredName != null)
        {
            var item = record.assets[expiredName];
            if (item.asset != null && WebGLBundleCache.IsCanUnloadAsset(record.bundleName))
                item.asset.Unload();
            assetCount--;
            record.assets.Remove(expiredName);
            assetObjectPool.Release(item);
        }
        if (record.assets.Count > 0)
            return false;
        RemoveRecord(record);
        return true;
    }

    void RemoveRecord(AssetBundleItem record)
    {
        // Still set when the bundle was kept for further loads. Passing true lets the cache unload
        // the loaded objects too, unless another holder released the bundle with false.
        if (record.assetBundle != null)
            WebGLBundleCache.ReleaseAssetBundle(record.bundleName, true);
        abDic.Remove(record.bundleName);
        if (record.node != null && record.node.List == abList)
            abList.Remove(record.node);
        retryDownloadFailSet.Remove(record.bundleName);
        // Must stay last: the pool callback blanks the bundle name, bundle and node that the steps
        // above read.
        assetBundleObjectPool.Release(record);
    }
}

using System.Globalization;
using Glimr;
using Glimr.WebGL;
using Vexa;
using Vexa.Rendering;

/// <summary>
/// Streams the stripped scenery meshes of one scene, owned by its culler. Set-up hides and strips every streamed
/// renderer; each renderer the culler shows later asks for its mesh: its bundle (one per mesh, or the scene's shared
/// "base" bundle for size type 0) is queued, downloaded and the mesh put on the renderer. High-priority bundles
/// (rendering-layer bit 16) are requested at once and their completion is reported once; the rest is paced: one new
/// request a frame while fewer than five are in flight, five meshes applied a frame. A failed bundle is retried a
/// second later, eight times at most, then given up so that a later request starts afresh. Main thread only.
/// </summary>
public sealed class SceneMeshLoader
{
    const uint HighPriorityBit = 1u << 16;
    const int MaxRetry = 7;
    const int MaxHighLoadsPerFrame = 100;

    public sealed class MeshRendererItem
    {
        public int meshSizeType;
        public int meshId;
        public MeshFilter? meshFilter;
        public MeshRenderer? meshRenderer;
        public Mesh? mesh;
        public bool isLoading;

        /// <summary>Shows <paramref name="newMesh"/> on the renderer; the same mesh again changes nothing.</summary>
        public void UseMesh(Mesh? newMesh)
        {
            if (ReferenceEquals(newMesh, mesh))
                return;
            mesh = newMesh;
            if (meshFilter != null && VexaObject.Alive(meshFilter))
                meshFilter.SharedMesh = newMesh;
            // Our mesh renderer draws its own mesh: it shows what the filter holds.
            if (meshRenderer != null && VexaObject.Alive(meshRenderer))
                meshRenderer.Mesh = newMesh;
            isLoading = false;
        }

        internal void Clear()
        {
            meshSizeType = 0;
            meshId = 0;
            meshFilter = null;
            meshRenderer = null;
            mesh = null;
            isLoading = false;
        }
    }

    public sealed class MeshAssetItem
    {
        public string abName = string.Empty;
        public string abMd5 = string.Empty;
        public int abSize;
        public string assetName = string.Empty;
        public Mesh? mesh;

        internal void Clear()
        {
            abName = string.Empty;
            abMd5 = string.Empty;
            abSize = 0;
            assetName = string.Empty;
            mesh = null;
        }
    }

    public sealed class MeshAbItem
    {
        public string abName = string.Empty;
        public string md5 = string.Empty;
        public int abSize;
        public AssetBundle? ab;
        public int assetCount;
        public int downloadRetryCount;
        public int downloadNextRetryTime;
        public bool highPriority;
        internal bool inFlight;

        internal void Clear()
        {
            abName = string.Empty;
            md5 = string.Empty;
            abSize = 0;
            ab = null;
            assetCount = 0;
            downloadRetryCount = 0;
            downloadNextRetryTime = 0;
            highPriority = false;
            inFlight = false;
        }
    }

    static readonly ObjectPool<MeshRendererItem> meshRendererItemPool = new(static i => i.Clear());
    static readonly ObjectPool<MeshAssetItem> meshAssetItemPool = new(static i => i.Clear());
    static readonly ObjectPool<MeshAbItem> meshAbItemPool = new(static i => i.Clear());

    readonly Dictionary<MeshRenderer, MeshRendererItem> meshRendererDic = new();
    // A mesh is named by its size type and id together: the same id under two size types is two meshes.
    readonly Dictionary<(int SizeType, int Id), MeshAssetItem> meshAssetDic = new();
    readonly Dictionary<string, MeshAbItem> assetBundlePool = new(StringComparer.Ordinal);
    readonly Queue<MeshAbItem> waitDownloadingABHighQueue = new();
    readonly Queue<MeshAbItem> waitDownloadingABQueue = new();
    readonly List<MeshRendererItem> waitLoadMeshList = new();
    readonly List<MeshRendererItem> waitLoadMeshHighList = new();
    readonly List<MeshAbItem> downloadFailList = new();
    bool isInitialized;
    bool isDestroyed;
    Action<bool>? highPriorityMeshLoadComplete;
    int highPriorityDownloadingCount;
    int downloadingCount;
    // High-priority bundles given up since set-up: the completion report then says false.
    int highPriorityFailedCount;
    public int maxDownloadingCount = 5;
    public int maxLoadintAssetCount = 5;

    readonly List<MeshFilter> filterScratch = new();

    public bool IsInitialized => isInitialized;

    public int DownloadingCount => downloadingCount;

    public int HighPriorityDownloadingCount => highPriorityDownloadingCount;

    /// <summary>Renderers waiting for a bundle, normal and high.</summary>
    public int WaitingCount => waitLoadMeshList.Count + waitLoadMeshHighList.Count;

    /// <summary>Bundles requested and not yet used up or given up.</summary>
    public int BundleCount => assetBundlePool.Count;

    /// <summary>Failed bundles waiting for their retry time.</summary>
    public int RetryWaitingCount => downloadFailList.Count;

    public static string AssetNameOf(int sizeType, int meshId) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", sizeType, meshId) + ".asset";

    public static string BundleNameOf(string folder, int sizeType, int meshId) => sizeType == 0
        ? string.Format(CultureInfo.InvariantCulture, "{0}/base", folder)
        : string.Format(CultureInfo.InvariantCulture, "{0}/{1}_{2}", folder, sizeType, meshId);

    // ---- set-up ----

    public bool InitializeMeshRenderers(SceneOptimize culler, string folder, Action<bool>? callback)
    {
        ArgumentNullException.ThrowIfNull(culler);
        ArgumentNullException.ThrowIfNull(folder);
        if (isInitialized)
            return false;
        var ids = culler.meshIds;
        var sizeTypes = culler.meshSizeTypes;
        if (ids == null || ids.Length == 0)
        {
            Log.Error($"[SceneOptimize] InitializeMeshLoad 失败，请开启meshLoad功能, {folder}");
            return false;
        }
        if (sizeTypes == null || sizeTypes.Length != ids.Length)
        {
            Log.Error($"[SceneOptimize] InitializeMeshLoad 失败，meshIds和meshSizeTypes长度不一致 {folder} {ids.Length} {sizeTypes?.Length ?? 0}");
            return false;
        }
        filterScratch.Clear();
        culler.GetCullingMeshFilters(filterScratch);
        if (filterScratch.Count != ids.Length)
        {
            Log.Error($"[SceneOptimize] InitializeMeshLoad Error!数量不一致，需要重新生成, {folder} {filterScratch.Count}, {ids.Length}");
            filterScratch.Clear();
            return false;
        }
        highPriorityMeshLoadComplete = callback;
        isInitialized = true;
        highPriorityDownloadingCount = 0;
        downloadingCount = 0;
        for (int i = 0; i < filterScratch.Count; i++)
        {
            if (filterScratch[i].GetComponent<MeshRenderer>() is { } r)
                r.ForceRenderingOff = true;
        }
        for (int i = 0; i < filterScratch.Count; i++)
        {
            var filter = filterScratch[i];
            filter.SharedMesh = null;
            var renderer = filter.GetComponent<MeshRenderer>();
            if (renderer == null || meshRendererDic.ContainsKey(renderer))
                continue;
            renderer.Mesh = null;
            var item = meshRendererItemPool.Get();
            item.meshFilter = filter;
            item.meshRenderer = renderer;
            item.meshSizeType = sizeTypes[i];
            item.meshId = ids[i];
            meshRendererDic.Add(renderer, item);
        }
        filterScratch.Clear();
        foreach (var item in meshRendererDic.Values)
        {
            var key = (item.meshSizeType, item.meshId);
            if (meshAssetDic.ContainsKey(key))
                continue;
            var asset = meshAssetItemPool.Get();
            asset.assetName = AssetNameOf(item.meshSizeType, item.meshId);
            asset.abName = BundleNameOf(folder, item.meshSizeType, item.meshId);
            if (!WebGLAssetBundleManifest.TryGetInto(asset.abName, out asset.abMd5, out asset.abSize, out _))
            {
                asset.abMd5 = GameRoot.Instance?.GetABMd5(asset.abName) ?? string.Empty;
                asset.abSize = GameRoot.Instance?.GetABSize(asset.abName) ?? 0;
                WebGLAssetBundleManifest.AddInfo(asset.abName, asset.abMd5, asset.abSize, string.Empty);
            }
            meshAssetDic.Add(key, asset);
        }
        return true;
    }

    // ---- requests ----

    public void TryLoadMesh(MeshRenderer? renderer)
    {
        if (renderer == null || !meshRendererDic.TryGetValue(renderer, out var item))
            return;
        if (item.mesh != null || item.isLoading)
            return;
        if (!meshAssetDic.TryGetValue((item.meshSizeType, item.meshId), out var asset))
            return;
        if (asset.mesh != null)
        {
            item.UseMesh(asset.mesh);
            return;
        }
        if (!assetBundlePool.TryGetValue(asset.abName, out var ab))
        {
            ab = meshAbItemPool.Get();
            ab.abName = asset.abName;
            ab.md5 = asset.abMd5;
            ab.abSize = asset.abSize;
            ab.highPriority = (renderer.RenderingLayerMask & HighPriorityBit) != 0;
            assetBundlePool.Add(ab.abName, ab);
            (ab.highPriority ? waitDownloadingABHighQueue : waitDownloadingABQueue).Enqueue(ab);
        }
        item.isLoading = true;
        (ab.highPriority ? waitLoadMeshHighList : waitLoadMeshList).Add(item);
    }

    public void Update()
    {
        if (!isInitialized)
            return;
        UpdateRequests();
        UpdateRetries();
        UpdateActiveMeshRenderers(waitLoadMeshHighList, MaxHighLoadsPerFrame);
        UpdateActiveMeshRenderers(waitLoadMeshList, maxLoadintAssetCount);
        CheckHighPriorityComplete();
    }

    void UpdateRequests()
    {
        while (waitDownloadingABHighQueue.Count > 0 && isInitialized)
            Request(waitDownloadingABHighQueue.Dequeue());
        if (waitDownloadingABQueue.Count > 0 && downloadingCount < maxDownloadingCount && isInitialized)
            Request(waitDownloadingABQueue.Dequeue());
    }

    void Request(MeshAbItem ab)
    {
        downloadingCount++;
        if (ab.highPriority)
            highPriorityDownloadingCount++;
        ab.inFlight = true;
        var priority = ab.highPriority ? WebGLLoadUtility.LoadPriority.High : WebGLLoadUtility.LoadPriority.Normal;
        WebGLLoadUtility.DownloadAssetBundle(ab.abName, ab.md5, string.Empty, ab.abSize, (bundle, _) => OnDownloaded(ab, bundle), priority);
    }

    void OnDownloaded(MeshAbItem ab, AssetBundle? bundle)
    {
        ab.inFlight = false;
        downloadingCount--;
        if (ab.highPriority)
            highPriorityDownloadingCount--;
        if (isDestroyed)
        {
            if (bundle != null)
                WebGLBundleCache.ReleaseAssetBundle(ab.abName, true);
            meshAbItemPool.Release(ab);
            return;
        }
        if (bundle == null)
        {
            if (ab.downloadRetryCount > MaxRetry)
            {
                GiveUp(ab);
                return;
            }
            ab.downloadRetryCount++;
            ab.downloadNextRetryTime = (int)SRPTime.GetFrameTime() + 1;
            downloadFailList.Add(ab);
            return;
        }
        ab.assetCount = bundle.AssetCount;
        ab.ab = bundle;
    }

    /// <summary>
    /// Logs and forgets a bundle that failed every try; its renderers stop waiting, so the culler's next show of
    /// one of them requests the bundle afresh.
    /// </summary>
    void GiveUp(MeshAbItem ab)
    {
        Log.Error($"[SceneMeshLoader] UpdateDownloading 下载失败 {ab.abName} {ab.md5}");
        if (ab.highPriority)
            highPriorityFailedCount++;
        assetBundlePool.Remove(ab.abName);
        StopWaiting(waitLoadMeshHighList, ab.abName);
        StopWaiting(waitLoadMeshList, ab.abName);
        meshAbItemPool.Release(ab);
    }

    void StopWaiting(List<MeshRendererItem> list, string abName)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var item = list[i];
            if (meshAssetDic.TryGetValue((item.meshSizeType, item.meshId), out var asset) && asset.abName == abName)
            {
                item.isLoading = false;
                list.RemoveAt(i);
            }
        }
    }

    void UpdateRetries()
    {
        if (downloadFailList.Count == 0)
            return;
        float now = SRPTime.GetFrameTime();
        for (int i = downloadFailList.Count - 1; i >= 0; i--)
        {
            var ab = downloadFailList[i];
            if (now >= ab.downloadNextRetryTime)
            {
                downloadFailList.RemoveAt(i);
                waitDownloadingABQueue.Enqueue(ab);
            }
        }
    }

    void UpdateActiveMeshRenderers(List<MeshRendererItem> list, int limit)
    {
        int k = 0;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var item = list[i];
            if (!meshAssetDic.TryGetValue((item.meshSizeType, item.meshId), out var asset))
                continue;
            if (asset.mesh != null)
            {
                item.UseMesh(asset.mesh);
                list.RemoveAt(i);
                continue;
            }
            if (!assetBundlePool.TryGetValue(asset.abName, out var ab) || (k >= limit && !ab.highPriority) || ab.ab == null)
                continue;
            var meshAsset = ab.ab.IsLoaded ? ab.ab.LoadAsset<MeshAsset>(asset.assetName) : null;
            if (meshAsset == null)
                Log.Error($"[SceneMeshLoader] UpdateActiveMeshRenderers，加载mesh失败, {asset.assetName}");
            asset.mesh = meshAsset != null ? RuntimeAssets.MeshOf(meshAsset) : null;
            // A mesh missing from its bundle leaves the renderer bare and still marked loading: not asked for again.
            item.UseMesh(asset.mesh);
            ab.assetCount--;
            if (ab.assetCount <= 0)
            {
                WebGLBundleCache.ReleaseAssetBundle(ab.abName, false);
                assetBundlePool.Remove(ab.abName);
                meshAbItemPool.Release(ab);
            }
            k++;
            list.RemoveAt(i);
        }
    }

    /// <summary>
    /// Reports once, when no high-priority bundle is queued, in flight or waiting for its retry: true when every one
    /// arrived, false when one was given up.
    /// </summary>
    void CheckHighPriorityComplete()
    {
        if (highPriorityMeshLoadComplete == null || waitDownloadingABHighQueue.Count > 0 || highPriorityDownloadingCount > 0)
            return;
        for (int i = 0; i < downloadFailList.Count; i++)
            if (downloadFailList[i].highPriority)
                return;
        // A retried high-priority bundle goes through the normal queue.
        foreach (var ab in waitDownloadingABQueue)
            if (ab.highPriority)
                return;
        var complete = highPriorityMeshLoadComplete;
        highPriorityMeshLoadComplete = null;
        complete(highPriorityFailedCount == 0);
    }

    // ---- teardown ----

    public void OnDestroy()
    {
        highPriorityMeshLoadComplete = null;
        isInitialized = false;
        isDestroyed = true;
        foreach (var item in meshRendererDic.Values)
            meshRendererItemPool.Release(item);
        meshRendererDic.Clear();
        foreach (var asset in meshAssetDic.Values)
            meshAssetItemPool.Release(asset);
        meshAssetDic.Clear();
        foreach (var ab in assetBundlePool.Values)
        {
            // One in flight is answered later: its completion releases the bundle and the item.
            if (ab.inFlight)
                continue;
            if (ab.ab != null)
                WebGLBundleCache.ReleaseAssetBundle(ab.abName, true);
            meshAbItemPool.Release(ab);
        }
        assetBundlePool.Clear();
        waitDownloadingABHighQueue.Clear();
        waitDownloadingABQueue.Clear();
        waitLoadMeshList.Clear();
        waitLoadMeshHighList.Clear();
        downloadFailList.Clear();
    }
}

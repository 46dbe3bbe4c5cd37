using Vexa;
using Vexa.Script;

namespace Glimr.WebGL;

/// <summary>
/// Every bundle the download queue has loaded, by name, with a reference count: each hand-out counts one,
/// each holder gives it back once, and the bundle unloads at zero. Misuse logs and never throws.
/// Main thread only.
/// </summary>
[LuaBind]
public sealed class WebGLBundleCache
{
    /// <summary>One loaded bundle.</summary>
    public sealed class AssetBundleItem
    {
        public string bundleName = string.Empty;
        public AssetBundle? assetBundle;
        public int size;
        public int refCount;
        public bool unloadAllLoadedObjects = true;
        public float preCacheEndTime;

        public bool IsBundleValid => assetBundle is { IsLoaded: true };
    }

    static readonly ObjectPool<AssetBundleItem> abObjectPool = new(static item =>
    {
        item.assetBundle = null;
        item.size = 0;
        item.refCount = 0;
        item.unloadAllLoadedObjects = true;
        item.preCacheEndTime = 0;
    });

    static readonly Dictionary<string, AssetBundleItem> abDic = new(StringComparer.Ordinal);
    static readonly List<AssetBundleItem> preCacheAndAutoReleaseList = new();

    [LuaHide]
    public static int totalABMemSize { get; private set; }

    [LuaHide]
    public static int totalAbCount { get; private set; }

    /// <summary>The cache as the Lua bundle loader sees it.</summary>
    [LuaHide]
    public static ILuaBundleCache AsLuaBundleCache { get; } = new LuaView();

    sealed class LuaView : ILuaBundleCache
    {
        public bool IsExistsBundle(string abName) => WebGLBundleCache.IsExistsBundle(abName);

        public void ReleaseAssetBundle(string abName, bool unloadAllLoadedObjects) => WebGLBundleCache.ReleaseAssetBundle(abName, unloadAllLoadedObjects);
    }

    /// <summary>For the scripts, which call the static operations through an instance.</summary>
    public WebGLBundleCache()
    {
    }

    [LuaHide]
    public static void CacheAssetBundle(string bundleName, AssetBundle assetBundle, int size)
    {
        ArgumentNullException.ThrowIfNull(bundleName);
        ArgumentNullException.ThrowIfNull(assetBundle);
        if (abDic.ContainsKey(bundleName))
        {
            Log.Error($"[WebGLBundleCache] BigBug!!! CacheAssetBundle 重复Cache, {bundleName}");
            return;
        }
        totalABMemSize += size;
        totalAbCount++;
        var item = abObjectPool.Get();
        item.assetBundle = assetBundle;
        item.bundleName = bundleName;
        item.size = size;
        item.refCount++;
        abDic.Add(bundleName, item);
    }

    /// <summary>The loaded bundle with one more reference for the caller, or null.</summary>
    [LuaHide]
    public static AssetBundle? GetAssetBundle(string bundleName)
    {
        if (bundleName == null || !abDic.TryGetValue(bundleName, out var item))
            return null;
        if (item.IsBundleValid)
        {
            item.refCount++;
            return item.assetBundle;
        }
        Log.Error($"[WebGLBundleCache] BigBug!!! GetAssetBundle, AssetBundle已被其他地方非法释放, {bundleName}");
        return null;
    }

    [LuaHide]
    public static bool IsExistsBundle(string bundleName) =>
        bundleName != null && abDic.TryGetValue(bundleName, out var item) && item.IsBundleValid;

    /// <summary>References currently counted for the name; 0 when it is not loaded.</summary>
    [LuaHide]
    public static int GetRefCount(string bundleName) =>
        bundleName != null && abDic.TryGetValue(bundleName, out var item) ? item.refCount : 0;

    public static void ReleaseAssetBundle(string bundleName, bool unloadAllLoadedObjects)
    {
        if (bundleName == null || !abDic.TryGetValue(bundleName, out var item))
        {
            Log.Error($"[WebGLBundleCache] BigBug!!! ReleaseAssetBundle 释放一个不存在的AB, {bundleName}");
            return;
        }
        item.refCount--;
        item.unloadAllLoadedObjects &= unloadAllLoadedObjects;
        if (item.refCount < 0)
        {
            Log.Error($"[WebGLBundleCache] BigBug!!! ReleaseAssetBundle 释放引用小于0， {bundleName}, {item.refCount}");
            return;
        }
        if (!item.IsBundleValid)
        {
            Log.Error($"[WebGLBundleCache] BigBug!!! ReleaseAssetBundle， AssetBunle被非法释放了 {bundleName}, {item.refCount}");
            return;
        }
        if (item.refCount > 0)
            return;
        totalABMemSize -= item.size;
        totalAbCount--;
        item.assetBundle!.Unload(item.unloadAllLoadedObjects);
        abObjectPool.Release(item);
        abDic.Remove(bundleName);
    }

    /// <summary>True when nobody but (at most) one holder keeps the bundle, so that holder may unload its assets.</summary>
    [LuaHide]
    public static bool IsCanUnloadAsset(string bundleName) =>
        bundleName == null || !abDic.TryGetValue(bundleName, out var item) || item.refCount < 2;

    /// <summary>Loads the bundle and holds one reference on it for <paramref name="maxCacheTime"/> seconds of frame time.</summary>
    public static void PreCacheAndAutoRelease(string bundleName, float maxCacheTime, Action<bool>? complete)
    {
        ArgumentNullException.ThrowIfNull(bundleName);
        if (!DeliveryHost.IsAssetBundle)
        {
            complete?.Invoke(true);
            return;
        }
        WebGLLoadUtility.DownloadAssetBundle(bundleName, (bundle, _) =>
        {
            if (abDic.TryGetValue(bundleName, out var item))
            {
                item.preCacheEndTime = SRPTime.GetFrameTime() + maxCacheTime;
                preCacheAndAutoReleaseList.Add(item);
            }
            complete?.Invoke(bundle != null);
        }, WebGLLoadUtility.LoadPriority.High);
    }

    public static void Update()
    {
        if (preCacheAndAutoReleaseList.Count == 0)
            return;
        float now = SRPTime.GetFrameTime();
        for (int i = preCacheAndAutoReleaseList.Count - 1; i >= 0; i--)
        {
            var item = preCacheAndAutoReleaseList[i];
            if (item.preCacheEndTime > now)
                continue;
            preCacheAndAutoReleaseList.RemoveAt(i);
            ReleaseAssetBundle(item.bundleName, item.unloadAllLoadedObjects);
        }
    }

    public static void OnGameStop()
    {
        foreach (var item in abDic.Values)
        {
            if (item.IsBundleValid)
                item.assetBundle!.Unload(true);
        }
        abDic.Clear();
        preCacheAndAutoReleaseList.Clear();
        totalABMemSize = 0;
        totalAbCount = 0;
    }
}

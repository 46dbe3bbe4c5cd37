using Vexa;

namespace Glimr.WebGL;

/// <summary>The process-wide pool of animation clips.</summary>
public sealed class AnimationClipPools
{
    static AnimationClipPools? impl;

    readonly WebGLAssetPools pools = new();

    public static AnimationClipPools Instance
    {
        get
        {
            if (impl == null)
            {
                impl = new AnimationClipPools();
                impl.Initialize();
            }
            return impl;
        }
    }

    internal WebGLAssetPools Pools => pools;

    public void Initialize() => pools.Initialize(PooledAssetKinds.AnimationClip, WebGLAssetPools.Setting.ForTypedPool(DeliveryHost.IsLowMem));

    public void OnGameStop() => pools.Destroy();

    public int GetClipCount() => pools.assetCount;

    public Asset? TryGetClip(string bundleName, string clipName)
    {
        var asset = pools.TryGetAsset(bundleName, clipName);
        return asset != null && PooledAssetKinds.AnimationClip.IsInstanceOfType(asset) ? asset : null;
    }

    public bool TryLoadClip(string bundleName, string clipName, WebGLLoadUtility.LoadPriority loadPriority, bool isRetryDownloadAgain) =>
        pools.TryLoadAsset(bundleName, clipName, loadPriority, isRetryDownloadAgain);

    public void ReleaseClip(string bundleName, string clipName) => pools.ReleaseAsset(bundleName, clipName, null);
}

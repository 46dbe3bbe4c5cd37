using Glimr.WebGL;
using Vexa;

/// <summary>The process-wide pool of skeleton data assets; frees an asset's description, atlas files, textures and materials with it.</summary>
public sealed class SkeletonDataAssetPools : WebGLAssetPools.IUnloadAsset
{
    static SkeletonDataAssetPools? impl;

    readonly WebGLAssetPools pools = new();

    public static SkeletonDataAssetPools Instance
    {
        get
        {
            if (impl == null)
            {
                impl = new SkeletonDataAssetPools();
                impl.Initialize();
            }
            return impl;
        }
    }

    internal WebGLAssetPools Pools => pools;

    public void Initialize() => pools.Initialize(PooledAssetKinds.SkeletonData, WebGLAssetPools.Setting.ForTypedPool(DeliveryHost.IsLowMem));

    public void OnGameStop() => pools.Destroy();

    public int GetOssaCount() => pools.assetCount;

    public bool IsExistsSkeleton(string bundleName, string assetName) => pools.IsExistsAsset(bundleName, assetName);

    public bool TryLoadSkeleton(string bundleName, string assetName, WebGLLoadUtility.LoadPriority loadPriority, bool isRetryDownloadAgain) =>
        pools.TryLoadAsset(bundleName, assetName, loadPriority, isRetryDownloadAgain);

    public Asset? TryGetOrLoadSkeleton(string bundleName, string assetName, WebGLLoadUtility.LoadPriority loadPriority, bool isRetryDownloadAgain) =>
        pools.TryGetOrLoadAsset(bundleName, assetName, loadPriority, isRetryDownloadAgain);

    public void ReleaseSkeleton(string bundleName, string assetName) => pools.ReleaseAsset(bundleName, assetName, this);

    public void OnUnloadAsset(string bundleName, string assetName, Asset asset)
    {
        if (asset is not ISkeletonDataAsset data)
            return;
        data.SkeletonJson?.Unload();
        var atlases = data.AtlasAssets;
        if (atlases.Count != 1)
        {
            Log.Error($"[SkeletonDataAssetPools]OnUnloadAsset  Error! {assetName}  {atlases.Count}");
            return;
        }
        var atlas = atlases[0];
        atlas.AtlasFile?.Unload();
        if (atlas.FirstMaterial != null)
        {
            atlas.FirstMaterialMainTexture?.Unload();
            atlas.FirstMaterial.Unload();
        }
    }
}

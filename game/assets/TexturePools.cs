/*
 * Wraps one WebGLAssetPools set up for textures: a caller requests a texture, takes it with a
 * counted reference and gives it back with ReleaseTexture. Downloads, retries and expiry run in
 * the inner pool's frame listener, registered by Initialize.
 */
using Vexa;

namespace Glimr.WebGL;

/// <summary>The process-wide pool of textures.</summary>
public sealed class TexturePools
{
    static TexturePools? impl;

    readonly WebGLAssetPools pools = new();

    public static TexturePools Instance
    {
        get
        {
            // Only creation initialises the pool; after OnGameStop, Initialize has to be called
            // again to restart its frame work.
            if (impl == null)
            {
                impl = new TexturePools();
                impl.Initialize();
            }
            return impl;
        }
    }

    internal WebGLAssetPools Pools => pools;

    public void Initialize() => pools.Initialize(PooledAssetKinds.Texture, WebGLAssetPools.Setting.ForTypedPool(DeliveryHost.IsLowMem));

    public void OnGameStop() => pools.Destroy();

    public int GetTextureCount() => pools.assetCount;

    public bool IsExistsTexture(string bundleName, string textureName) => pools.IsExistsAsset(bundleName, textureName);

    public bool TryLoadTexture(string bundleName, string textureName, WebGLLoadUtility.LoadPriority loadPriority, bool isRetryDownloadAgain) =>
        pools.TryLoadAsset(bundleName, textureName, loadPriority, isRetryDownloadAgain);

    public Asset? TryGetTexture(string bundleName, string textureName) => pools.TryGetAsset(bundleName, textureName);

    /// <summary>
    /// Returns null while the bundle is still downloading; a non-null result carries one reference
    /// that the caller owes to ReleaseTexture.
    /// </summary>
    public Asset? TryGetOrLoadTexture(string bundleName, string textureName, WebGLLoadUtility.LoadPriority loadPriority, bool isRetryDownloadAgain) =>
        pools.TryGetOrLoadAsset(bundleName, textureName, loadPriority, isRetryDownloadAgain);

    /// <summary>
    /// No notify target is passed, since nothing here is cached per texture.
    /// </summary>
    public void ReleaseTexture(string bundleName, string textureName) => pools.ReleaseAsset(bundleName, textureName, null);
}

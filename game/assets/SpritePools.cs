/*
 * Hands out sprites by bundle and sprite name on top of an inner WebGLAssetPools that loads one
 * atlas per bundle. TryLoadSprite brings in the atlas and then caches the sprite, returning false
 * while the atlas is still on its way, so a caller asks again later. TryGetSprite counts a
 * hand-out and ReleaseSprite takes one back; at zero the atlas reference returns to the inner
 * pool, which calls OnUnloadAsset when the atlas expires. Expiry and download retries run in the
 * inner pool's frame listener, which Initialize registers.
 */
using Vexa;

namespace Glimr.WebGL;

/// <summary>
/// The process-wide pool of UI sprites. Each sprite bundle holds one atlas; sprites are counted per atlas, and
/// while any is handed out the atlas record holds one reference on the atlas asset. When the atlas expires its
/// sprites' textures are unloaded with it.
/// </summary>
public sealed class SpritePools : WebGLAssetPools.IUnloadAsset
{
    public const string imageAtlasName = "images_atlas.spriteatlas";

    /// <summary>One sprite bundle's atlas and the sprites taken out of it.</summary>
    public sealed class SpriteAtlasItem
    {
        /// <summary>
        /// Set while this record holds its reference in the inner pool. It goes null at the last
        /// sprite release although the cached sprites stay, so lookups must test it as well as the
        /// dictionary.
        /// </summary>
        public Asset? atlas;
        public readonly Dictionary<string, object> sprites = new(StringComparer.Ordinal);
        /// <summary>
        /// Names already reported as missing, so a caller that asks again on each frame logs one
        /// error per name.
        /// </summary>
        public readonly HashSet<string> errorSprite = new(StringComparer.Ordinal);
        public readonly List<object> atlasTextures = new();
        /// <summary>
        /// Counts hand-outs across the whole atlas, not per name: two of one sprite and one of
        /// another make 3.
        /// </summary>
        public int refCount;
    }

    static SpritePools? impl;

    static readonly ObjectPool<SpriteAtlasItem> spriteAtlasItemPool = new(static item =>
    {
        item.atlas = null;
        item.sprites.Clear();
        item.errorSprite.Clear();
        item.atlasTextures.Clear();
        item.refCount = 0;
    });

    readonly WebGLAssetPools pools = new();
    readonly Dictionary<string, SpriteAtlasItem> spriteAtlasDic = new(StringComparer.Ordinal);
    ISpriteAtlasKind kind = PooledAssetKinds.SpriteAtlas;

    public static SpritePools Instance
    {
        get
        {
            // Initialize runs here just once, at creation. After OnGameStop the same object is
            // returned, and its pool does no frame work until Initialize is called again.
            if (impl == null)
            {
                impl = new SpritePools();
                impl.Initialize();
            }
            return impl;
        }
    }

    internal WebGLAssetPools Pools => pools;

    public void Initialize()
    {
        kind = PooledAssetKinds.SpriteAtlas;
        pools.Initialize(kind.AtlasType, WebGLAssetPools.Setting.ForTypedPool(DeliveryHost.IsLowMem));
    }

    public void OnGameStop()
    {
        pools.Destroy();
        spriteAtlasDic.Clear();
    }

    public int GetSpriteAtlasCount() => pools.assetCount;

    /// <summary>Sprites of the bundle handed out and not yet released; 0 without a record.</summary>
    public int GetSpriteRefCount(string bundleName) => spriteAtlasDic.TryGetValue(bundleName, out var item) ? item.refCount : 0;

    public bool HasAtlas(string bundleName) => spriteAtlasDic.TryGetValue(bundleName, out var item) && item.atlas != null;

    public bool TryLoadSprite(string bundleName, string spriteName, WebGLLoadUtility.LoadPriority loadPriority, bool isRetryDownloadAgain)
    {
        ArgumentNullException.ThrowIfNull(bundleName);
        ArgumentNullException.ThrowIfNull(spriteName);
        if (!spriteAtlasDic.TryGetValue(bundleName, out var item))
        {
            item = spriteAtlasItemPool.Get();
            spriteAtlasDic.Add(bundleName, item);
        }
        // Also reached when the last sprite was released but the atlas has not expired: the
        // reference is taken again and the sprites cached earlier serve without another lookup.
        if (item.atlas == null)
        {
            // Success already counts one reference. It belongs to the record and is taken once,
            // however many sprites follow, because atlas then stays set.
            var asset = pools.TryGetOrLoadAsset(bundleName, imageAtlasName, loadPriority, isRetryDownloadAgain);
            if (asset != null && kind.AtlasType.IsInstanceOfType(asset))
                item.atlas = asset;
            if (item.atlas == null)
                return false;
        }
        if (item.sprites.ContainsKey(spriteName))
            return true;
        var sprite = kind.GetSprite(item.atlas, spriteName);
        if (sprite != null)
        {
            item.sprites.Add(spriteName, sprite);
            var texture = kind.GetTexture(sprite);
            // Sprites of one atlas can share a texture, so each texture is listed once and
            // OnUnloadAsset unloads it once.
            if (texture != null && !item.atlasTextures.Contains(texture))
                item.atlasTextures.Add(texture);
            return true;
        }
        if (item.errorSprite.Add(spriteName))
            Log.Error($"[SpritePools] TryLoadSprite，不存在Sprite {bundleName} {spriteName} {(spriteName.Contains('.') ? "【不要写后缀名】" : string.Empty)}");
        return false;
    }

    public bool IsExistsSprite(string bundleName, string spriteName) =>
        bundleName != null && spriteName != null && spriteAtlasDic.TryGetValue(bundleName, out var item) && item.atlas != null
        && item.sprites.ContainsKey(spriteName);

    public object? TryGetSprite(string bundleName, string spriteName)
    {
        if (bundleName == null || spriteName == null || !spriteAtlasDic.TryGetValue(bundleName, out var item) || item.atlas == null
            || !item.sprites.TryGetValue(spriteName, out var sprite))
            return null;
        // Each non-null result must be matched by one ReleaseSprite with the same bundle name.
        item.refCount++;
        return sprite;
    }

    public object? TryGetOrLoadSprite(string bundleName, string spriteName, WebGLLoadUtility.LoadPriority loadPriority, bool isRetryDownloadAgain)
    {
        var sprite = TryGetSprite(bundleName, spriteName);
        if (sprite == null && TryLoadSprite(bundleName, spriteName, loadPriority, isRetryDownloadAgain))
            sprite = TryGetSprite(bundleName, spriteName);
        return sprite;
    }

    public void ReleaseSprite(string bundleName, string spriteName)
    {
        if (bundleName == null || !spriteAtlasDic.TryGetValue(bundleName, out var item))
            return;
        item.refCount--;
        if (item.refCount < 0)
            Log.Error($"[SpritePool] ReleaseSprite!!! {bundleName} {spriteName}，引于小于0");
        // With the count going from 1 to 0 the atlas is given back, but it stays loaded for the
        // pool's cache time. Passing this object as the notify target is what leads to
        // OnUnloadAsset later.
        if (item.refCount == 0)
        {
            item.atlas = null;
            pools.ReleaseAsset(bundleName, imageAtlasName, this);
        }
    }

    public void OnUnloadAsset(string bundleName, string assetName, Asset asset)
    {
        if (!spriteAtlasDic.TryGetValue(bundleName, out var item))
        {
            Log.Error($"[SpritePool] OnUnloadAsset BigBug!!! {bundleName} {assetName}，找不到SpriteAtlas");
            return;
        }
        if (item.refCount != 0)
            Log.Error($"[SpritePool] OnUnloadAsset BigBug!!! {bundleName} {assetName} {item.refCount}，引于不为0");
        // The textures must be unloaded before the record goes back to its object pool, whose
        // callback empties atlasTextures.
        for (int i = 0; i < item.atlasTextures.Count; i++)
            kind.UnloadTexture(item.atlasTextures[i]);
        spriteAtlasDic.Remove(bundleName);
        spriteAtlasItemPool.Release(item);
    }
}

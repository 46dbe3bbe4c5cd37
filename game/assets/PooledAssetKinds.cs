using Vexa;

namespace Glimr.WebGL;

/// <summary>
/// The asset types the typed pools load. The engine's own kinds serve until the layers that own richer ones
/// (actors' clips, the renderer's textures, the UI's sprites, the skeletal animation data) install theirs,
/// before <c>GameRoot</c> initialises the pools.
/// </summary>
public static class PooledAssetKinds
{
    public static Type AnimationClip { get; set; } = typeof(Asset);

    public static Type Texture { get; set; } = typeof(ImageAsset);

    /// <summary>Must implement <see cref="ISkeletonDataAsset"/> for its dependents to be freed.</summary>
    public static Type SkeletonData { get; set; } = typeof(Asset);

    public static ISpriteAtlasKind SpriteAtlas { get; set; } = new EngineSpriteAtlasKind();
}

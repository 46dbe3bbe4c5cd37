using Vexa;
using Vexa.Assets;

namespace Glimr.WebGL;

/// <summary>The engine's atlas asset: sprites are its records; the image it names is resolved by the UI layer, not here.</summary>
public sealed class EngineSpriteAtlasKind : ISpriteAtlasKind
{
    /// <summary>One sprite of an engine atlas.</summary>
    public sealed record AtlasSprite(SpriteAtlasAsset Atlas, SpriteData Data);

    public Type AtlasType => typeof(SpriteAtlasAsset);

    public object? GetSprite(Asset atlas, string spriteName) =>
        atlas is SpriteAtlasAsset a && a.TryGetSprite(spriteName, out var data) ? new AtlasSprite(a, data) : null;

    public object? GetTexture(object sprite) => null;

    public void UnloadTexture(object texture)
    {
        if (texture is Asset asset)
            asset.Unload();
    }
}

using Vexa;

namespace Glimr.WebGL;

/// <summary>
/// How the sprite pool reads an atlas asset: its type, a sprite by name, the texture behind a sprite, and how
/// that texture is freed when the atlas expires.
/// </summary>
public interface ISpriteAtlasKind
{
    Type AtlasType { get; }

    /// <summary>The sprite of that name in the atlas, or null.</summary>
    object? GetSprite(Asset atlas, string spriteName);

    /// <summary>The texture the sprite is cut from; null when the atlas owns none.</summary>
    object? GetTexture(object sprite);

    void UnloadTexture(object texture);
}

using Vexa;

namespace Glimr.WebGL;

/// <summary>How the sprite pool reads an atlas asset: its type, a sprite by name, and the texture behind a sprite.</summary>
public interface ISpriteAtlasKind
{
    Type AtlasType { get; }

    /// <summary>The sprite of that name in the atlas, or null.</summary>
    object? GetSprite(Asset atlas, string spriteName);

    /// <summary>The texture the sprite is cut from, unloaded with the atlas; null when the atlas owns none.</summary>
    Asset? GetTexture(object sprite);
}

namespace Vexa.UI;

/// <summary>
/// What the UI needs of a texture: its size in pixels. Device textures implement it; the glyph atlas of a font does too
/// and hands its pixels to the renderer.
/// </summary>
public interface IUITexture
{
    int Width { get; }

    int Height { get; }
}

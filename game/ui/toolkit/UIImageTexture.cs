using System.Runtime.CompilerServices;
using Vexa;
using Vexa.Rendering;
using Vexa.UI;

/// <summary>
/// An image asset as the UI toolkit sees a texture: its size, and the pixels for the renderer. One per image asset,
/// so every sprite of one picture shares one texture.
/// </summary>
public sealed class UIImageTexture : IUITextureSource
{
    static readonly ConditionalWeakTable<ImageAsset, UIImageTexture> byImage = new();

    UIImageTexture(ImageAsset image) => Image = image;

    public ImageAsset Image { get; }

    /// <summary>The picture as a device texture, made at first use (shared with the image's other users).</summary>
    public Texture2D Texture => RuntimeAssets.TextureOf(Image);

    Texture IUITextureSource.DeviceTexture => Texture;

    public int Width => Image.Width;

    public int Height => Image.Height;

    public static UIImageTexture Of(ImageAsset image)
    {
        ArgumentNullException.ThrowIfNull(image);
        return byImage.GetValue(image, static i => new UIImageTexture(i));
    }

    /// <summary>A sprite of the whole picture, centred, with a slicing border (left, bottom, right, top) in pixels.</summary>
    public static Sprite SpriteOf(ImageAsset image, System.Numerics.Vector4 border = default)
    {
        var texture = Of(image);
        return Sprite.Create(texture, new Rect(0, 0, image.Width, image.Height), new System.Numerics.Vector2(0.5f, 0.5f), 100f, border);
    }
}

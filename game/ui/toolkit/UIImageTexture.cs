using System.Runtime.CompilerServices;
using Vexa;
using Vexa.Rendering;
using Vexa.UI;

/// <summary>
/// An image asset as the UI toolkit sees a texture: its size, and the pixels for the renderer. One per image asset,
/// so every sprite of one picture shares one texture.
/// </summary>
public sealed class UIImageTexture : IUITexture
{
    static readonly ConditionalWeakTable<ImageAsset, UIImageTexture> byImage = new();

    Texture2D? texture;

    UIImageTexture(ImageAsset image) => Image = image;

    public ImageAsset Image { get; }

    /// <summary>The picture as a device texture, made at first use: what a renderer of the UI draws it with.</summary>
    public Texture2D Texture
    {
        get
        {
            if (texture == null || !texture.IsAlive)
            {
                // Both keep rows bottom-up, so the pixels go over as they are.
                var t = new Texture2D(Image.Width, Image.Height) { Name = Image.Name };
                Image.Pixels.Span.CopyTo(t.PixelData);
                var options = Image.Options;
                t.FilterMode = options.Point ? FilterMode.Point : FilterMode.Bilinear;
                t.WrapMode = options.Repeat ? WrapMode.Repeat : WrapMode.Clamp;
                t.Apply();
                texture = t;
            }
            return texture;
        }
    }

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

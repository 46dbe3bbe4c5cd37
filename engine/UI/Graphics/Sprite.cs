using System.Numerics;

namespace Vexa.UI;

/// <summary>A rectangle of a texture with a border for slicing, a pivot and a pixels-per-unit density.</summary>
public sealed class Sprite : VexaObject
{
    Sprite(IUITexture? texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    public IUITexture? Texture { get; }

    /// <summary>The sprite's rectangle in the texture, in pixels from the bottom-left corner.</summary>
    public Rect Rect { get; }

    /// <summary>Normalised pivot inside <see cref="Rect"/>.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Slicing border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    public static Sprite Create(IUITexture? texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        if (!(pixelsPerUnit > 0))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Must be positive.");
        if (rect.Width < 0 || rect.Height < 0)
            throw new ArgumentOutOfRangeException(nameof(rect), rect, "Size must not be negative.");
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0)
            throw new ArgumentOutOfRangeException(nameof(border), border, "Border must not be negative.");
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border);
    }

    /// <summary>Texture coordinates of the whole sprite: min x, min y, max x, max y.</summary>
    public Vector4 OuterUV
    {
        get
        {
            if (Texture == null || Texture.Width == 0 || Texture.Height == 0)
                return new Vector4(0, 0, 1, 1);
            float w = Texture.Width, h = Texture.Height;
            return new Vector4(Rect.XMin / w, Rect.YMin / h, Rect.XMax / w, Rect.YMax / h);
        }
    }

    /// <summary>Texture coordinates of the sprite inside its border.</summary>
    public Vector4 InnerUV
    {
        get
        {
            if (Texture == null || Texture.Width == 0 || Texture.Height == 0)
            {
                float rw = Rect.Width > 0 ? Rect.Width : 1, rh = Rect.Height > 0 ? Rect.Height : 1;
                return new Vector4(Border.X / rw, Border.Y / rh, 1 - Border.Z / rw, 1 - Border.W / rh);
            }
            float w = Texture.Width, h = Texture.Height;
            return new Vector4((Rect.XMin + Border.X) / w, (Rect.YMin + Border.Y) / h, (Rect.XMax - Border.Z) / w, (Rect.YMax - Border.W) / h);
        }
    }

    public bool HasBorder => Border.X > 0 || Border.Y > 0 || Border.Z > 0 || Border.W > 0;
}

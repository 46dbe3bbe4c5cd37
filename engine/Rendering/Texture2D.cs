using System.Numerics;

namespace Vexa.Rendering;

/// <summary>A 2D texture with CPU-side pixel data (bottom row first, as the device samples it).</summary>
public sealed class Texture2D : Texture
{
    static Texture2D? white;
    static Texture2D? black;
    static Texture2D? normal;

    byte[] pixels;

    public Texture2D(int width, int height, TexelFormat format = TexelFormat.RGBA32)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Format = format;
        pixels = new byte[width * height * BytesPerPixel(format)];
    }

    public override TextureKind Dimension => TextureKind.Flat;

    public TexelFormat Format { get; private set; }

    /// <summary>The raw pixel bytes; call <see cref="Apply"/> after changing them.</summary>
    public byte[] PixelData => pixels;

    public static Texture2D WhiteTexture => white ??= Solid("White", 255, 255, 255, 255);

    public static Texture2D BlackTexture => black ??= Solid("Black", 0, 0, 0, 255);

    public static Texture2D NormalTexture => normal ??= Solid("Normal", 128, 128, 255, 255);

    public static int BytesPerPixel(TexelFormat format) => format switch
    {
        TexelFormat.Alpha8 => 1,
        TexelFormat.RGB24 => 3,
        TexelFormat.RGBA32 => 4,
        TexelFormat.RFloat => 4,
        TexelFormat.RGBAHalf => 8,
        _ => throw new ArgumentOutOfRangeException(nameof(format)),
    };

    /// <summary>Replaces all pixels; the array length must match the size and format.</summary>
    public void SetPixelData(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length != pixels.Length)
            throw new ArgumentException($"Expected {pixels.Length} bytes, got {data.Length}.", nameof(data));
        pixels = data;
        Dirty = true;
    }

    /// <summary>Sets one RGBA32 pixel from a 0..1 colour.</summary>
    public void SetPixel(int x, int y, Vector4 rgba)
    {
        if (Format != TexelFormat.RGBA32)
            throw new InvalidOperationException("SetPixel needs an RGBA32 texture.");
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x));
        int i = (y * Width + x) * 4;
        pixels[i] = ToByte(rgba.X);
        pixels[i + 1] = ToByte(rgba.Y);
        pixels[i + 2] = ToByte(rgba.Z);
        pixels[i + 3] = ToByte(rgba.W);
    }

    /// <summary>Gives the texture a new size and format; its pixels start cleared.</summary>
    public void Reinitialize(int width, int height, TexelFormat format)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Format = format;
        pixels = new byte[(long)width * height * BytesPerPixel(format) is var n && n <= int.MaxValue ? (int)n : throw new ArgumentOutOfRangeException(nameof(width))];
        Dirty = true;
    }

    /// <summary>
    /// Loads PNG or JPEG bytes: the texture takes the image's own size and becomes RGBA32 pixels. False (the texture
    /// unchanged) for bytes that are no image, with the reason.
    /// </summary>
    public bool LoadImage(byte[] data, out string? error)
    {
        if (!ImageDecoder.TryDecode(data, out int w, out int h, out var rgba, out error))
            return false;
        SetImage(w, h, rgba);
        return true;
    }

    /// <summary>Takes decoded RGBA32 pixels of a new size (bottom row first).</summary>
    public void SetImage(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (Format != TexelFormat.RGBA32)
            throw new InvalidOperationException("Images load into RGBA32 textures.");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Expected {width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        pixels = rgba;
        Dirty = true;
    }

    /// <summary>Marks the pixels for upload at the next use.</summary>
    public void Apply() => Dirty = true;

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    static Texture2D Solid(string name, byte r, byte g, byte b, byte a)
    {
        var t = new Texture2D(1, 1) { Name = name };
        t.pixels[0] = r;
        t.pixels[1] = g;
        t.pixels[2] = b;
        t.pixels[3] = a;
        return t;
    }
}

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
        TexelFormat.RGBA4444 => 2,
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
    /// Reads the rectangle <paramref name="source"/> (pixels, origin bottom left) of <see cref="RenderTexture.Active"/>,
    /// or of the window when none is active, into this image with its lower-left corner at (<paramref name="destX"/>,
    /// <paramref name="destY"/>); what falls outside the image is dropped. Call <see cref="Apply"/> afterwards.
    /// </summary>
    public void ReadPixels(IntRect source, int destX, int destY)
    {
        var device = RenderLoop.Device ?? throw new InvalidOperationException("No render device is installed.");
        if (source.Width <= 0 || source.Height <= 0)
            return;
        var active = RenderTexture.Active;
        var binding = new TargetBinding { Color = active, ColorIsBackBuffer = active == null, ColorLoad = LoadAction.Load, ColorStore = StoreAction.Store };
        device.BindTarget(in binding, "ReadPixels");
        var rgba = new byte[source.Width * source.Height * 4];
        device.ReadPixels(source, rgba);
        for (int y = 0; y < source.Height; y++)
        {
            int ty = destY + y;
            if ((uint)ty >= (uint)Height)
                continue;
            // The device hands rows top first; this image keeps them bottom first.
            int row = (source.Height - 1 - y) * source.Width * 4;
            for (int x = 0; x < source.Width; x++)
            {
                int tx = destX + x;
                if ((uint)tx >= (uint)Width)
                    continue;
                int i = row + x * 4;
                WriteRgba32(tx, ty, rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
            }
        }
        Dirty = true;
    }

    /// <summary>One pixel as 8-bit RGBA, whatever the format.</summary>
    public (byte R, byte G, byte B, byte A) GetPixel32(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x));
        int i = y * Width + x;
        switch (Format)
        {
            case TexelFormat.RGBA32:
                return (pixels[i * 4], pixels[i * 4 + 1], pixels[i * 4 + 2], pixels[i * 4 + 3]);
            case TexelFormat.RGB24:
                return (pixels[i * 3], pixels[i * 3 + 1], pixels[i * 3 + 2], 255);
            case TexelFormat.Alpha8:
                return (255, 255, 255, pixels[i]);
            case TexelFormat.RGBA4444:
                int v = pixels[i * 2] | (pixels[i * 2 + 1] << 8);
                return (Expand(v >> 12), Expand(v >> 8), Expand(v >> 4), Expand(v));
            default:
                throw new NotSupportedException($"Pixels of {Format} are not readable as 8-bit colour.");
        }
    }

    static byte Expand(int nibble) => (byte)((nibble & 15) * 17);

    void WriteRgba32(int x, int y, byte r, byte g, byte b, byte a)
    {
        int i = y * Width + x;
        switch (Format)
        {
            case TexelFormat.RGBA32:
                pixels[i * 4] = r;
                pixels[i * 4 + 1] = g;
                pixels[i * 4 + 2] = b;
                pixels[i * 4 + 3] = a;
                break;
            case TexelFormat.RGB24:
                pixels[i * 3] = r;
                pixels[i * 3 + 1] = g;
                pixels[i * 3 + 2] = b;
                break;
            case TexelFormat.RGBA4444:
                // Rounded to the nearest of the 16 steps.
                int v = ((r * 15 + 127) / 255 << 12) | ((g * 15 + 127) / 255 << 8) | ((b * 15 + 127) / 255 << 4) | ((a * 15 + 127) / 255);
                pixels[i * 2] = (byte)v;
                pixels[i * 2 + 1] = (byte)(v >> 8);
                break;
            case TexelFormat.Alpha8:
                pixels[i] = a;
                break;
            default:
                throw new NotSupportedException($"Pixels of {Format} are not writable as 8-bit colour.");
        }
    }

    /// <summary>A copy of another image's pixels into this one at the same places, converted to this format.</summary>
    public void CopyPixelsFrom(Texture2D source)
    {
        ArgumentNullException.ThrowIfNull(source);
        int w = Math.Min(Width, source.Width), h = Math.Min(Height, source.Height);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var p = source.GetPixel32(x, y);
                WriteRgba32(x, y, p.R, p.G, p.B, p.A);
            }
        Dirty = true;
    }

    /// <summary>The image as PNG bytes (8-bit RGBA, top row first as PNG stores it).</summary>
    public byte[] EncodeToPng()
    {
        var rgba = new byte[Width * Height * 4];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var p = GetPixel32(x, y);
                int i = ((Height - 1 - y) * Width + x) * 4;
                rgba[i] = p.R;
                rgba[i + 1] = p.G;
                rgba[i + 2] = p.B;
                rgba[i + 3] = p.A;
            }
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(rgba, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>
    /// Loads PNG or JPEG bytes as <see cref="ImageConversion.LoadImage"/> does: the texture takes the image's own
    /// size (RGB24 keeps three channels, any other format becomes RGBA32). False (the texture unchanged) for bytes
    /// that are no image, with the reason.
    /// </summary>
    public bool LoadImage(byte[] data, out string? error) => ImageConversion.LoadImage(this, data, out error);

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

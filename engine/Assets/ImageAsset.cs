/*
 * Holds an image's size, options and a view of its pixels, and converts them to and from a bundle
 * payload. The payload is a version byte, width, height, a flags byte, the pixel length and the
 * pixels. Decode slices the pixels out of the payload instead of copying them.
 */
using Vexa.Assets;

namespace Vexa;

/// <summary>Decoded image pixels, 8-bit RGBA, rows bottom-up as textures are uploaded.</summary>
public sealed class ImageAsset : Asset
{
    public const string Tag = "image";

    ReadOnlyMemory<byte> pixels;

    public ImageAsset(int width, int height, ReadOnlyMemory<byte> rgba, ImageOptions options = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        // Multiplies as long because int would wrap: 65536 x 65536 x 4 would become 0 and match an
        // empty buffer.
        if (rgba.Length != (long)width * height * 4)
            throw new ArgumentException($"expected {width * height * 4} bytes of RGBA", nameof(rgba));
        Width = width;
        Height = height;
        pixels = rgba;
        Options = options;
    }

    public override string TypeTag => Tag;

    public int Width { get; }

    public int Height { get; }

    public ImageOptions Options { get; }

    /// <summary>Width × height × 4 bytes; the first row is the bottom one.</summary>
    public ReadOnlyMemory<byte> Pixels => pixels;

    public byte[] Encode()
    {
        var w = new PayloadWriter();
        w.Byte(1);
        w.I32(Width);
        w.I32(Height);
        w.Byte((byte)Options.Flags);
        w.Bytes(pixels.Span);
        return w.ToArray();
    }

    public static ImageAsset Decode(ReadOnlyMemory<byte> payload)
    {
        var r = new PayloadReader(payload.Span);
        if (r.Byte() != 1)
            throw new BundleFormatException("unknown image version");
        int width = r.I32();
        int height = r.I32();
        var flags = (ImageFlags)r.Byte();
        int length = r.I32();
        // The reader works on a span, which a class cannot keep, so the position is noted to slice
        // the memory itself.
        int start = r.Position;
        // The size limits come before the product, which at 16384 x 16384 x 4 is 1,073,741,824 and
        // still fits an int. Requiring the remaining bytes to equal the length rejects both
        // truncated and trailing data.
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384 || length != width * height * 4 || r.Remaining != length)
            throw new BundleFormatException($"image of {width}x{height} with {length} pixel bytes is inconsistent");
        return new ImageAsset(width, height, payload.Slice(start, length), new ImageOptions(flags));
    }

    /// <summary>
    /// Only the pixels go; Width and Height keep their values, so they no longer match the length
    /// of Pixels.
    /// </summary>
    protected override void ReleaseData() => pixels = ReadOnlyMemory<byte>.Empty;
}

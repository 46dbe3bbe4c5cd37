using System.Buffers;
using StbImageSharp;

namespace Vexa.Rendering;

/// <summary>
/// Decodes PNG and JPEG bytes that arrive from outside into 8-bit RGBA, bottom row first as textures take it. The
/// size in the header is checked before any pixel memory is taken; what does not decode is refused with the reason.
/// </summary>
public static class ImageDecoder
{
    /// <summary>Largest side accepted, in pixels.</summary>
    public const int MaxSide = 8192;

    public static bool TryDecode(byte[] bytes, out int width, out int height, out byte[] rgba, out string? error)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        width = height = 0;
        rgba = [];
        error = null;
        try
        {
            using (var probe = new MemoryStream(bytes, false))
            {
                var info = ImageInfo.FromStream(probe);
                if (info == null)
                {
                    error = "not a PNG or JPEG image";
                    return false;
                }
                if (info.Value.Width <= 0 || info.Value.Height <= 0 || info.Value.Width > MaxSide || info.Value.Height > MaxSide)
                {
                    error = $"image of {info.Value.Width} x {info.Value.Height} pixels is over the limit of {MaxSide} a side";
                    return false;
                }
            }
            var img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            width = img.Width;
            height = img.Height;
            int row = width * 4;
            rgba = img.Data;
            if (rgba.Length != row * height)
                throw new InvalidDataException($"the decoder gave {rgba.Length} bytes for {width} x {height} pixels");
            // The decoder gives the top row first; textures take the bottom row first. Rows swap in place, so the
            // picture is not held twice.
            var spare = ArrayPool<byte>.Shared.Rent(row);
            try
            {
                var tmp = spare.AsSpan(0, row);
                for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
                {
                    var a = rgba.AsSpan(top * row, row);
                    var b = rgba.AsSpan(bottom * row, row);
                    a.CopyTo(tmp);
                    b.CopyTo(a);
                    tmp.CopyTo(b);
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(spare);
            }
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = e.Message;
            width = height = 0;
            rgba = [];
            return false;
        }
    }
}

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
            rgba = new byte[width * height * 4];
            int row = width * 4;
            // The decoder gives the top row first; textures take the bottom row first.
            for (int y = 0; y < height; y++)
                Buffer.BlockCopy(img.Data, y * row, rgba, (height - 1 - y) * row, row);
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

using StbImageSharp;

namespace Vexa.Rendering;

/// <summary>
/// Decodes PNG and JPEG bytes into textures. The header is read first and a picture larger than
/// <see cref="MaxDimension"/> on a side is refused before any pixel memory is taken; a failure leaves the texture as it
/// was and says why.
/// </summary>
public static class ImageConversion
{
    public const int MaxDimension = 8192;

    /// <summary>
    /// Decodes the bytes into the texture, which takes the picture's size; RGB24 textures keep three channels, any
    /// other format becomes RGBA32. Rows are stored bottom-up, as textures are uploaded.
    /// </summary>
    public static bool LoadImage(Texture2D texture, ReadOnlySpan<byte> data, out string? error)
    {
        ArgumentNullException.ThrowIfNull(texture);
        error = null;
        if (data.Length < 8)
        {
            error = $"{data.Length} bytes are no image";
            return false;
        }
        var bytes = data.ToArray();
        ImageInfo? info;
        try
        {
            using var probe = new MemoryStream(bytes, writable: false);
            info = ImageInfo.FromStream(probe);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or IOException)
        {
            info = null;
        }
        if (info is not { } header)
        {
            error = "not a PNG or JPEG image";
            return false;
        }
        if (header.Width <= 0 || header.Height <= 0 || header.Width > MaxDimension || header.Height > MaxDimension)
        {
            error = $"an image of {header.Width}x{header.Height} is outside 1 to {MaxDimension} on a side";
            return false;
        }
        var format = texture.Format == TexelFormat.RGB24 ? TexelFormat.RGB24 : TexelFormat.RGBA32;
        ImageResult img;
        try
        {
            img = ImageResult.FromMemory(bytes, format == TexelFormat.RGB24 ? ColorComponents.RedGreenBlue : ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            error = "the image does not decode: " + e.Message;
            return false;
        }
        int stride = img.Width * (format == TexelFormat.RGB24 ? 3 : 4);
        if (img.Data == null || img.Data.Length != stride * img.Height)
        {
            error = "the image does not decode";
            return false;
        }
        texture.Reinitialize(img.Width, img.Height, format);
        var dst = texture.PixelData;
        for (int y = 0; y < img.Height; y++)
            Buffer.BlockCopy(img.Data, y * stride, dst, (img.Height - 1 - y) * stride, stride);
        texture.Apply();
        return true;
    }
}

namespace Vexa.Rendering;

/// <summary>
/// Decodes PNG and JPEG bytes into textures through <see cref="ImageDecoder"/> (which checks the size in the header
/// before taking pixel memory); a failure leaves the texture as it was and says why.
/// </summary>
public static class ImageConversion
{
    /// <summary>
    /// Decodes the bytes into the texture, which takes the picture's size; RGB24 textures keep three channels, any
    /// other format becomes RGBA32. Rows are stored bottom-up, as textures are uploaded.
    /// </summary>
    public static bool LoadImage(Texture2D texture, ReadOnlySpan<byte> data, out string? error)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (data.Length < 8)
        {
            error = $"{data.Length} bytes are no image";
            return false;
        }
        if (!ImageDecoder.TryDecode(data.ToArray(), out int w, out int h, out var rgba, out error))
            return false;
        if (texture.Format != TexelFormat.RGB24)
        {
            if (texture.Format != TexelFormat.RGBA32)
                texture.Reinitialize(w, h, TexelFormat.RGBA32);
            texture.SetImage(w, h, rgba);
            texture.Apply();
            return true;
        }
        texture.Reinitialize(w, h, TexelFormat.RGB24);
        var dst = texture.PixelData;
        for (int i = 0, j = 0; j < dst.Length; i += 4, j += 3)
        {
            dst[j] = rgba[i];
            dst[j + 1] = rgba[i + 1];
            dst[j + 2] = rgba[i + 2];
        }
        texture.Apply();
        return true;
    }
}

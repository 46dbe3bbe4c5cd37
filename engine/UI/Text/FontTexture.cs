namespace Vexa.UI;

/// <summary>
/// The glyph atlas of a font: one byte of coverage per pixel, row 0 first (texture coordinate v = row / height).
/// <see cref="Version"/> changes whenever pixels change, so the renderer knows when to upload again.
/// </summary>
public sealed class FontTexture : IUITexture
{
    byte[] pixels;

    internal FontTexture(int width, int height)
    {
        Width = width;
        Height = height;
        pixels = new byte[width * height];
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public int Version { get; private set; }

    public ReadOnlySpan<byte> Pixels => pixels;

    internal byte[] PixelArray => pixels;

    internal void Resize(int width, int height)
    {
        Width = width;
        Height = height;
        pixels = new byte[width * height];
        Version++;
    }

    internal void Clear()
    {
        Array.Clear(pixels);
        Version++;
    }

    internal void Touch() => Version++;
}

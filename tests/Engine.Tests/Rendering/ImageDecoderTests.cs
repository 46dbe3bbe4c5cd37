/*
 * Encodes small PNGs in memory, decodes them again and checks size, row order and channels, first
 * through ImageDecoder and then through Texture2D.LoadImage. RowPng writes each pixel's row and
 * column into its red and green bytes, so a flipped, shifted or swapped pixel shows up as a wrong
 * value.
 */
using StbImageWriteSharp;
using Vexa.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class ImageDecoderTests
{
    /// <summary>A PNG whose every row has its own red value (the row's index from the top) and whose columns differ in green.</summary>
    static byte[] RowPng(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                px[i] = (byte)y;
                px[i + 1] = (byte)x;
                px[i + 2] = 7;
                px[i + 3] = 255;
            }
        using var m = new MemoryStream();
        new ImageWriter().WritePng(px, w, h, ColorComponents.RedGreenBlueAlpha, m);
        return m.ToArray();
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 4)]
    [InlineData(5, 7)]
    public void Rows_come_out_bottom_first_and_columns_in_place(int w, int h)
    {
        // The decoder's own error text serves as the assertion message.
        Assert.True(ImageDecoder.TryDecode(RowPng(w, h), out int width, out int height, out var rgba, out var error), error);
        Assert.Equal((w, h), (width, height));
        Assert.Equal(w * h * 4, rgba.Length);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                // The PNG counts rows from the top and the result from the bottom: with h = 4,
                // output row 0 must hold red 3.
                Assert.Equal((byte)(h - 1 - y), rgba[i]);
                Assert.Equal((byte)x, rgba[i + 1]);
                Assert.Equal(7, rgba[i + 2]);
                Assert.Equal(255, rgba[i + 3]);
            }
    }

    [Theory]
    [InlineData(TexelFormat.RGBA32)]
    [InlineData(TexelFormat.RGB24)]
    [InlineData(TexelFormat.Alpha8)]
    public void A_texture_of_any_format_loads_an_image(TexelFormat format)
    {
        var t = new Texture2D(2, 2, format);
        Assert.True(t.LoadImage(RowPng(3, 4), out var error), error);
        Assert.Equal((3, 4), (t.Width, t.Height));
        // Pixel (2, 0) is in the bottom row, which is row 3 of the PNG, hence (3, 2, 7). The
        // Alpha8 case expects the same, so loading may not keep a format that drops colour.
        Assert.Equal(((byte)3, (byte)2, (byte)7), (t.GetPixel32(2, 0).R, t.GetPixel32(2, 0).G, t.GetPixel32(2, 0).B));
        // Nine bytes that form no image must fail with a message and leave the loaded 3 by 4 size
        // alone.
        Assert.False(t.LoadImage([1, 2, 3, 4, 5, 6, 7, 8, 9], out error));
        Assert.NotNull(error);
        Assert.Equal((3, 4), (t.Width, t.Height));
    }
}

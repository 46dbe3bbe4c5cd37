using StbImageSharp;

namespace Vexa.App.Tour;

/// <summary>Whether a screenshot shows a drawn frame, not one flat colour (a window that drew nothing, or only its clear).</summary>
public static class ShotInspection
{
    /// <summary>The largest share of the picture one colour (to within 1/16 per channel) may cover.</summary>
    public const double MaxFlatShare = 0.995;

    /// <summary>What is wrong with the picture ("is one flat colour #rrggbb"), or null when it is drawn.</summary>
    public static string? Problem(string pngPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(pngPath);
        ImageResult image;
        try
        {
            using var stream = File.OpenRead(pngPath);
            image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return $"cannot be read: {e.Message}";
        }
        return Problem(image.Data, image.Width, image.Height);
    }

    /// <summary>The same check over RGB rows.</summary>
    public static string? Problem(byte[] rgb, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(rgb);
        int pixels = width * height;
        if (pixels <= 0 || rgb.Length < pixels * 3)
            return $"is no picture ({width}x{height})";
        var bins = new int[4096];
        for (int i = 0; i < pixels * 3; i += 3)
            bins[(rgb[i] >> 4) << 8 | (rgb[i + 1] >> 4) << 4 | rgb[i + 2] >> 4]++;
        int top = 0;
        for (int b = 1; b < bins.Length; b++)
        {
            if (bins[b] > bins[top])
                top = b;
        }
        if (bins[top] <= MaxFlatShare * pixels)
            return null;
        int r = (top >> 8) * 17, g = ((top >> 4) & 15) * 17, bl = (top & 15) * 17;
        return $"is one flat colour (about #{r:x2}{g:x2}{bl:x2} over {100.0 * bins[top] / pixels:0.#}% of it)";
    }
}

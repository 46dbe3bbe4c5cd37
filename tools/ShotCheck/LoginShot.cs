using StbImageSharp;

namespace Vexa.Tools.ShotCheck;

/// <summary>
/// Whether a screenshot of the program's window shows the demo login layout (content/bundles/ui/login): the
/// gradient background, the panel's fill, the white title, the two white input fields and the button with its
/// dark label, each sampled where the layout puts it. The layout's canvas draws one point per pixel, its point
/// (0, 0) at the window's centre and y up, so the places hold for any window size the layout fits in.
/// </summary>
public static class LoginShot
{
    /// <summary>
    /// One sample: a solid colour at a canvas point (share 1), or, for a text, a share of a rectangle's pixels near
    /// the text's colour between a least one (its strokes are there) and a most one (it is not a filled box).
    /// </summary>
    readonly record struct Probe(string What, float X, float Y, float W, float H, (int R, int G, int B) Colour, int Tolerance, float MinShare, float MaxShare = 1);

    static readonly Probe[] probes =
    [
        new("background above the panel", 0, 300, 1, 1, (0x2a, 0x58, 0x81), 10, 1),
        new("background below the panel", 0, -330, 1, 1, (0x0d, 0x1e, 0x38), 10, 1),
        new("panel fill, left of the fields", -195, 10, 1, 1, (0x11, 0x1c, 0x28), 10, 1),
        new("panel fill, right of the fields", 195, 10, 1, 1, (0x11, 0x1c, 0x28), 10, 1),
        new("panel fill, under the button", 0, -136, 1, 1, (0x11, 0x1b, 0x26), 10, 1),
        new("account field", 150, 40, 1, 1, (0xff, 0xff, 0xff), 10, 1),
        new("password field", 150, -20, 1, 1, (0xff, 0xff, 0xff), 10, 1),
        new("login button", -85, -95, 1, 1, (0xe8, 0xa3, 0x3c), 10, 1),
        new("title text 欢迎登录", 0, 110, 130, 36, (0xff, 0xff, 0xff), 60, 0.12f, 0.6f),
        new("button label 登录", 0, -95, 56, 28, (0x2b, 0x1a, 0x05), 70, 0.1f, 0.6f),
        new("account placeholder 账号", -138, 40, 44, 24, (0x95, 0x8c, 0x82), 40, 0.08f, 0.6f),
    ];

    /// <summary>What the picture lacks, one line each; empty when it shows the login layout.</summary>
    public static List<string> Check(string pngPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(pngPath);
        ImageResult image;
        using (var stream = File.OpenRead(pngPath))
            image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        return Check(image.Data, image.Width, image.Height);
    }

    /// <summary>The same check over RGB rows, top row first.</summary>
    public static List<string> Check(byte[] rgb, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(rgb);
        var missing = new List<string>();
        if (width < 440 || height < 700 || rgb.Length < width * height * 3)
        {
            missing.Add($"a {width}x{height} picture cannot hold the login layout");
            return missing;
        }
        foreach (var p in probes)
        {
            int x0 = (int)(width / 2f + p.X - p.W / 2), y0 = (int)(height / 2f - p.Y - p.H / 2);
            int near = 0, total = 0;
            (int R, int G, int B) first = default;
            for (int y = y0; y < y0 + (int)p.H; y++)
            {
                for (int x = x0; x < x0 + (int)p.W; x++)
                {
                    int i = (y * width + x) * 3;
                    var c = (rgb[i], rgb[i + 1], rgb[i + 2]);
                    if (total == 0)
                        first = c;
                    total++;
                    if (Math.Abs(c.Item1 - p.Colour.R) <= p.Tolerance && Math.Abs(c.Item2 - p.Colour.G) <= p.Tolerance && Math.Abs(c.Item3 - p.Colour.B) <= p.Tolerance)
                        near++;
                }
            }
            if (near < p.MinShare * total || near > p.MaxShare * total)
            {
                missing.Add(total == 1
                    ? $"{p.What}: #{first.R:x2}{first.G:x2}{first.B:x2} at ({x0}, {y0}), expected about #{p.Colour.R:x2}{p.Colour.G:x2}{p.Colour.B:x2}"
                    : $"{p.What}: {near} of {total} pixels near #{p.Colour.R:x2}{p.Colour.G:x2}{p.Colour.B:x2} from ({x0}, {y0}), expected {p.MinShare:P0} to {p.MaxShare:P0}");
            }
        }
        return missing;
    }
}

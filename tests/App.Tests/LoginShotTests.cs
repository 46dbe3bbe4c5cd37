using StbImageSharp;
using Vexa.Tools.ShotCheck;

namespace App.Tests;

/// <summary>
/// The smoke run's check of the window's last frame, against the committed screenshot of the real window and
/// copies of it with one part of the login layout missing.
/// </summary>
public class LoginShotTests
{
    static readonly Lazy<ImageResult> shot = new(() =>
    {
        using var stream = File.OpenRead(Path.Combine(ContentBuilderTests.RepoRoot(), "docs", "screenshot.png"));
        return ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
    });

    /// <summary>A copy of the screenshot with the rectangle around canvas point (x, y) painted one colour.</summary>
    static byte[] Painted(float x, float y, int w, int h, (byte R, byte G, byte B) colour)
    {
        var image = shot.Value;
        var rgb = (byte[])image.Data.Clone();
        int x0 = (int)(image.Width / 2f + x - w / 2f), y0 = (int)(image.Height / 2f - y - h / 2f);
        for (int py = y0; py < y0 + h; py++)
        {
            for (int px = x0; px < x0 + w; px++)
            {
                int i = (py * image.Width + px) * 3;
                (rgb[i], rgb[i + 1], rgb[i + 2]) = colour;
            }
        }
        return rgb;
    }

    [Fact]
    public void The_real_windows_screenshot_shows_the_login_layout() =>
        Assert.Empty(LoginShot.Check(Path.Combine(ContentBuilderTests.RepoRoot(), "docs", "screenshot.png")));

    [Theory]
    [InlineData("a black frame", 0, 0, 2000, 2000, 0, 0, 0, "panel fill")]
    [InlineData("no panel", 0, 0, 420, 300, 0x1c, 0x3c, 0x5e, "panel fill")]
    [InlineData("a title without its text", 0, 110, 380, 48, 0x11, 0x1c, 0x28, "title text")]
    [InlineData("a title as a white box", 0, 110, 380, 48, 0xff, 0xff, 0xff, "title text")]
    [InlineData("a button without its label", 0, -95, 180, 40, 0xe8, 0xa3, 0x3c, "button label")]
    [InlineData("an empty account field", 0, 40, 330, 36, 0xff, 0xff, 0xff, "account placeholder")]
    public void A_frame_lacking_a_part_of_the_layout_is_refused(string what, float x, float y, int w, int h, byte r, byte g, byte b, string named)
    {
        var image = shot.Value;
        var missing = LoginShot.Check(Painted(x, y, Math.Min(w, image.Width), Math.Min(h, image.Height), (r, g, b)), image.Width, image.Height);
        Assert.True(missing.Exists(m => m.StartsWith(named, StringComparison.Ordinal)), $"{what}: {string.Join("; ", missing)}");
    }

    [Fact]
    public void A_picture_too_small_for_the_layout_is_refused() =>
        Assert.Single(LoginShot.Check(new byte[64 * 48 * 3], 64, 48));
}

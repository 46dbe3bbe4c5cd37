/*
 * Exercises LoadRawImageURL, which fills a RawImage from web addresses or from files in the data
 * folder. Each test works on its own temporary data folder, put in place of the static
 * PersistentDataPath and restored in Dispose. Make adds the image and its loader to the canvas,
 * Serve starts a local web server for the tests that download, and StepUntil runs the engine while
 * real time passes. Direct file paths show their result as soon as URL is set, whereas downloads
 * need those steps.
 */
using System.Net;
using System.Numerics;
using Corvane;
using Engine.Tests.UI;
using Game.Tests.Core;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using StbImageWriteSharp;
using Vexa;
using Vexa.Rendering;
using Vexa.UI;

namespace Game.Tests.UI;

/// <summary>The raw image filled from a URL of a loopback server, from files of the data folder, and refusing what lies outside.</summary>
public sealed class LoadRawImageURLTests : EngineTest
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "vexa-rawimage-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the old path before it is
    /// replaced.
    /// </summary>
    readonly string dataBefore = Application.PersistentDataPath;
    readonly Canvas canvas = UITestScene.Canvas();
    WebApplication? server;

    public LoadRawImageURLTests()
    {
        Directory.CreateDirectory(dataDir);
        Application.PersistentDataPath = dataDir;
    }

    public override void Dispose()
    {
        // Only tests that called Serve have a server; it is stopped and waited for here so that it
        // does not outlive its test.
        server?.StopAsync().GetAwaiter().GetResult();
        Application.PersistentDataPath = dataBefore;
        // A folder that can't be removed because of an I/O error must not fail the test or keep
        // the base teardown from running.
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
        }
        base.Dispose();
    }

    /// <summary>
    /// Makes a picture of one opaque colour, four bytes a pixel in the order red, green, blue,
    /// alpha.
    /// </summary>
    static byte[] Png(int w, int h, byte r, byte g, byte b)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4)
            (px[i], px[i + 1], px[i + 2], px[i + 3]) = (r, g, b, 255);
        using var m = new MemoryStream();
        new ImageWriter().WritePng(px, w, h, ColorComponents.RedGreenBlueAlpha, m);
        return m.ToArray();
    }

    /// <summary>Serves "/red.png" after a delay, "/blue.png" at once, "/page" as HTML and "/gone" as 404.</summary>
    string Serve()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system choose a free port, so the real address can be read only after
        // the start, from the server's address feature.
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        server = builder.Build();
        // The two pictures differ in size, so width and height alone tell which one is shown.
        var red = Png(8, 4, 255, 0, 0);
        var blue = Png(3, 6, 0, 0, 255);
        server.Run(async context =>
        {
            switch (context.Request.Path.Value)
            {
                case "/red.png":
                    // The delay makes the picture asked for first arrive after the second, which
                    // is the order the two-changes test needs.
                    await Task.Delay(300);
                    await context.Response.Body.WriteAsync(red);
                    break;
                case "/blue.png":
                    await context.Response.Body.WriteAsync(blue);
                    break;
                case "/page":
                    await context.Response.WriteAsync("<html>no picture</html>");
                    break;
                default:
                    context.Response.StatusCode = 404;
                    break;
            }
        });
        server.StartAsync().GetAwaiter().GetResult();
        return server.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
    }

    (RawImage Raw, LoadRawImageURL Loader) Make()
    {
        var raw = UITestScene.Add<RawImage>("Picture", canvas.Transform, Vector2.Zero, new Vector2(10, 10));
        var loader = raw.SceneObject.AddComponent<LoadRawImageURL>();
        return (raw, loader);
    }

    /// <summary>
    /// Steps the engine until the condition holds, with a short sleep so that a download gets real
    /// time. Running out of time throws nothing, so the assertion after the call has to report the
    /// failure.
    /// </summary>
    static void StepUntil(Func<bool> done, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done() && DateTime.UtcNow < until)
        {
            Step();
            Thread.Sleep(10);
        }
    }

    [Fact]
    public void Two_quick_changes_show_only_the_second_picture_sized_to_it_and_the_first_texture_goes()
    {
        string root = Serve();
        var (raw, loader) = Make();
        loader.AutoFitNativeSize = true;
        Assert.False(raw.Enabled);
        loader.URL = root + "/red.png";
        loader.URL = root + "/blue.png";
        StepUntil(() => raw.Texture != null);
        var blue = (Texture2D)raw.Texture!;
        Assert.Equal((3, 6), (blue.Width, blue.Height));
        Assert.True(raw.Enabled);
        Assert.Equal(new Vector2(3, 6), raw.RectTransform.SizeDelta);
        // The slower first download ends later and is dropped.
        Thread.Sleep(500);
        Step(5);
        Assert.Same(blue, raw.Texture);

        // Setting the same address does nothing; an empty one keeps the picture; a page that is no picture clears it.
        loader.URL = root + "/blue.png";
        loader.URL = "";
        Step(2);
        Assert.Same(blue, raw.Texture);
        loader.URL = root + "/page";
        StepUntil(() => raw.Texture == null);
        Assert.Null(raw.Texture);
        Assert.False(raw.Enabled);
        // The old texture is checked only after a step, since its destruction need not be complete
        // when the image lets go of it.
        Step();
        Assert.False(blue.IsAlive);
    }

    [Fact]
    public void A_network_failure_logs_and_leaves_the_picture()
    {
        string root = Serve();
        var (raw, loader) = Make();
        loader.URL = root + "/blue.png";
        StepUntil(() => raw.Texture != null);
        var shown = raw.Texture;
        // Capture starts once the first picture is up, so the single error can only come from the
        // failing address.
        using var log = new LogCapture();
        loader.URL = "http://127.0.0.1:1/none.png";
        StepUntil(() => log.Errors.Count > 0);
        Assert.StartsWith("Load image from url failed: ", Assert.Single(log.Errors));
        // A failed connection keeps the picture, whereas a page that arrives but is no picture
        // clears it.
        Assert.Same(shown, raw.Texture);
    }

    [Fact]
    public void Files_load_from_the_data_folder_only_and_missing_short_or_outside_ones_fail_cleanly()
    {
        var (raw, loader) = Make();
        File.WriteAllBytes(Path.Combine(dataDir, "face.png"), Png(5, 2, 0, 255, 0));
        File.WriteAllBytes(Path.Combine(dataDir, "short.png"), [0x89, 0x50]);
        loader.URL = Path.Combine(dataDir, "face.png");
        // Read without a step: a file path is loaded within the setter.
        var green = (Texture2D)raw.Texture!;
        Assert.Equal((5, 2, TexelFormat.RGBA32), (green.Width, green.Height, green.Format));
        Assert.Equal(WrapMode.Clamp, green.WrapMode);
        // Byte 1 is the green channel of the first pixel.
        Assert.Equal(255, green.PixelData[1]);
        // Relative paths are read from the data folder; file URLs are held to the same folders.
        loader.URL = "face.png";
        Assert.NotSame(green, raw.Texture);
        Step();
        Assert.False(green.IsAlive);
        using var log = new LogCapture();
        // The first address clears the picture and the others must leave it empty. Each of the six
        // gives one warning and no error, whether the file is outside, missing, too short or of
        // another scheme.
        foreach (var address in new[] { "/etc/hostname", "../outside.png", "short.png", "missing.png", "file:///etc/hostname", "ftp://example.org/a.png" })
        {
            loader.URL = address;
            Assert.Null(raw.Texture);
            Assert.False(raw.Enabled);
        }
        Assert.Equal(6, log.Lines.Count(l => l.Level == Vexa.LogLevel.Warning && l.Text.StartsWith("[LoadRawImageURL]", StringComparison.Ordinal)));
        Assert.Empty(log.Errors);
        loader.URL = new Uri(Path.Combine(dataDir, "face.png")).AbsoluteUri;
        StepUntil(() => raw.Texture != null);
        Assert.NotNull(raw.Texture);
    }

    [Fact]
    public void Enabling_with_a_texture_does_not_reload_and_destroying_lets_the_texture_go()
    {
        var (raw, loader) = Make();
        File.WriteAllBytes(Path.Combine(dataDir, "face.png"), Png(2, 2, 9, 9, 9));
        // Setting StoredUrl loads nothing by itself; the load comes when the component is next
        // enabled.
        loader.StoredUrl = "face.png";
        Assert.Null(raw.Texture);
        loader.Enabled = false;
        loader.Enabled = true;
        var first = (Texture2D)raw.Texture!;
        loader.Enabled = false;
        loader.Enabled = true;
        // The second round finds a texture in place and keeps it; a reload would have made a new
        // object.
        Assert.Same(first, raw.Texture);
        VexaObject.DestroyImmediate(loader);
        // Destroying the loader empties the image at once, while the texture itself is checked
        // after a step.
        Assert.Null(raw.Texture);
        Step();
        Assert.False(first.IsAlive);
    }
}

/*
 * Exercises `UtilV3d`, `RawImage.LoadUrlImg` and `LoadRawImage` on a running headless engine
 * against a local HTTP server. `UtilityServer` supplies the server, a folder of files to serve and
 * the captured log. Requests finish while the engine steps, so a test starts one, keeps its
 * callback result in a local variable and calls `StepUntil` until that is set. Refused requests
 * are different: they call back before the method returns. Failures are reported through the
 * callback, the log or both, not by exceptions.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Game;
using StbImageWriteSharp;
using Vexa;
using Vexa.App;
using Vexa.Rendering;
using Vexa.UI;

namespace Game.Tests.UI.Util;

/// <summary>The script utilities against a real HTTP server: the cache, GET and POST, Base64 and URL images.</summary>
public sealed class ScriptUtilityTests : IDisposable
{
    /// <summary>
    /// The three files cover the cases the tests need: a text body, a page that is served
    /// successfully but is no picture, and a real 6 by 3 PNG.
    /// </summary>
    readonly UtilityServer fixture = new("vexa-util-tests", dir =>
    {
        File.WriteAllText(Path.Combine(dir, "ok.txt"), "ok");
        File.WriteAllText(Path.Combine(dir, "page.html"), "<html><body>not a picture</body></html>");
        File.WriteAllBytes(Path.Combine(dir, "pic.png"), Png(6, 3));
    });
    ContentServer server => fixture.Server;
    Game.Tests.Core.LogCapture logs => fixture.Logs;

    public void Dispose() => fixture.Dispose();

    /// <summary>A PNG of the size, red in its bottom-left corner, blue elsewhere.</summary>
    static byte[] Png(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++)
        {
            // The writer takes rows from the top, so the bottom-left pixel starts the last row:
            // for 6 by 3 that is pixel 2 * 6 = 12, at byte 48.
            bool corner = i == (h - 1) * w;
            px[i * 4] = (byte)(corner ? 255 : 0);
            px[i * 4 + 2] = (byte)(corner ? 0 : 255);
            px[i * 4 + 3] = 255;
        }
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(px, w, h, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    string Url(string file) => server.UpdateUrl + "/" + file;

    /// <summary>
    /// Drives the engine by hand, since no other loop steps it here. The short sleep leaves real
    /// time for the network, and the limit turns a lost callback into an exception instead of an
    /// endless loop.
    /// </summary>
    static void StepUntil(Func<bool> done, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                throw new TimeoutException("not done in time");
            HeadlessEngine.Step();
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void The_cache_keeps_the_last_value_per_key_until_the_game_stops()
    {
        Assert.Null(UtilV3d.GetCacheData("never"));
        UtilV3d.CacheData("k", "first");
        UtilV3d.CacheData("k", 2);
        Assert.Equal(2, UtilV3d.GetCacheData("k"));
        // The cache is static and would outlive a test; stopping the game is what empties it.
        UtilV3d.OnGameStop();
        Assert.Null(UtilV3d.GetCacheData("k"));
    }

    [Theory]
    [InlineData("ok.txt", true, "ok")]
    [InlineData("missing.txt", false, "HTTP/1.1 404 Not Found")]
    public void A_get_reports_the_body_on_success_and_the_error_on_a_failing_status(string file, bool success, string text)
    {
        (bool, string)? got = null;
        // On a failing status the callback gets the status line as its text and not the body of
        // the error page.
        UtilV3d.RequestGet(Url(file), (ok, body) => got = (ok, body));
        StepUntil(() => got != null);
        Assert.Equal((success, text), got!.Value);
    }

    [Fact]
    public void A_post_sends_the_text_form_escaped()
    {
        UtilV3d.RequestPost(server.ReportUrl, "步骤=1&时间 2");
        // No callback is passed to the post, so its arrival is watched on the server's side.
        StepUntil(() => server.ReportLines.Count > 0);
        // The text contains "=", "&", a space and non-ASCII characters; unescaping the received
        // line must give back exactly what was sent.
        Assert.Equal("步骤=1&时间 2", Uri.UnescapeDataString(server.ReportLines[^1]));
    }

    [Fact]
    public void A_server_that_never_answers_ends_after_the_time_out_as_a_failure()
    {
        // Port 0 lets the system pick a free port. The listener never accepts or replies, so a
        // client can connect but waits in vain for an answer.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var port = ((IPEndPoint)silent.LocalEndpoint).Port;
        (bool, string)? got = null;
        var clock = Stopwatch.StartNew();
        // The last argument is the time-out in seconds.
        UtilV3d.RequestGet($"http://127.0.0.1:{port}/slow", (ok, body) => got = (ok, body), 1);
        StepUntil(() => got != null, 10);
        Assert.False(got!.Value.Item1);
        // The lower bound shows the request really waited about its one second; the upper one
        // leaves room for a slow machine while staying below the 10-second limit of `StepUntil`.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.8, 5);
    }

    [Theory]
    [InlineData("file:///etc/hostname")]
    [InlineData("/etc/hostname")]
    public void Local_files_and_other_schemes_are_refused_and_called_back_with_a_failure(string url)
    {
        (bool, string)? got = null;
        UtilV3d.RequestGet(url, (ok, body) => got = (ok, body));
        // There is no stepping before this check, so the refusal has to call back inside
        // `RequestGet`; otherwise `got` would still be null here.
        Assert.False(got!.Value.Item1);
        Assert.Contains(logs.Errors, e => e.StartsWith("[UtilV3d] refused to request", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_start_up_object_a_request_calls_back_with_a_failure()
    {
        // Requests depend on the live `GameRoot` object. With it gone nothing could carry the
        // request, so the failure must come at once, again without a step.
        VexaObject.DestroyImmediate(GameRoot.Instance!.SceneObject);
        (bool, string)? got = null;
        UtilV3d.RequestGet(Url("ok.txt"), (ok, body) => got = (ok, body));
        Assert.Equal(false, got?.Item1);
    }

    [Fact]
    public void Download_and_upload_are_not_offered()
    {
        // `Download` returns nothing, so its refusal shows only in the log; `Upload` also returns
        // false.
        UtilV3d.Download("http://x/a", "/tmp/a", (_, _) => { });
        Assert.False(UtilV3d.Upload("http://x/b", "/tmp/b", (_, _) => { }));
        Assert.Contains("[Util3D]Download不支持, http://x/a", logs.Errors);
        Assert.Contains("[Util3D]Upload不支持, http://x/b", logs.Errors);
    }

    [Fact]
    public void Base64_images_decode_with_or_without_the_data_prefix_and_what_is_no_image_gives_none()
    {
        var b64 = Convert.ToBase64String(Png(6, 3));
        // The size arguments do not decide the result: 256 by 256 here and 2 by 2 below both give
        // the picture's own 6 by 3.
        var plain = UtilV3d.Base64StringToTexture(b64, 256, 256)!;
        var prefixed = UtilV3d.Base64StringToTexture("data:image/png;base64," + b64, 2, 2)!;
        Assert.Equal((6, 3), (plain.Width, plain.Height));
        Assert.Equal(plain.PixelData, prefixed.PixelData);
        // Bottom row first: the picture's bottom-left pixel is the first.
        Assert.Equal(255, plain.PixelData[0]);
        // Two different failures, each giving null and one log line: text that is not Base64, then
        // valid Base64 whose four bytes are no image.
        Assert.Null(UtilV3d.Base64StringToTexture("not base64!", 4, 4));
        Assert.Null(UtilV3d.Base64StringToTexture(Convert.ToBase64String([1, 2, 3, 4]), 4, 4));
        Assert.Equal(2, logs.Errors.Count(e => e.StartsWith("[Base64StringToTexture] Fail", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_url_picture_shows_in_the_raw_image_and_a_page_that_is_no_picture_calls_back_with_none()
    {
        var raw = new SceneObject("Picture").AddComponent<RawImage>();
        // Switched off first, so that the later check proves the load itself enables the image.
        raw.Enabled = false;
        var got = new List<Texture2D?>();
        raw.LoadUrlImg(Url("pic.png"), got.Add);
        StepUntil(() => got.Count == 1);
        Assert.NotNull(got[0]);
        Assert.Same(got[0], raw.Texture);
        Assert.True(raw.Enabled);
        Assert.Equal((6, 3), (got[0]!.Width, got[0]!.Height));

        raw.LoadUrlImg(Url("page.html"), got.Add);
        StepUntil(() => got.Count == 2);
        Assert.Null(got[1]);
        // A failed load calls back with null but leaves the picture already shown in place.
        Assert.Same(got[0], raw.Texture);
        Assert.Contains($"LoadSprite {Url("page.html")} for RawIamge is not a image.", logs.Errors);
        raw.LoadUrlImg("", got.Add);
        raw.LoadUrlImg(Url("missing.png"), got.Add);
        StepUntil(() => got.Count == 3);
        Assert.Null(got[2]);
    }

    [Fact]
    public void A_picture_whose_raw_image_went_while_loading_is_not_written_anywhere()
    {
        var raw = new SceneObject("Picture").AddComponent<RawImage>();
        bool called = false;
        raw.LoadUrlImg(Url("pic.png"), _ => called = true);
        // Destroyed before the first step, so the request is still under way when its target
        // disappears.
        VexaObject.DestroyImmediate(raw.SceneObject);
        // The expected outcome is that nothing happens, so there is no condition to wait for; the
        // test steps for a full second to give a late callback its chance.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 1)
        {
            HeadlessEngine.Step();
            Thread.Sleep(5);
        }
        Assert.False(called);
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void A_script_image_replaces_and_destroys_the_one_it_made_before_and_bad_text_keeps_it()
    {
        var obj = new SceneObject("Img");
        var raw = obj.AddComponent<RawImage>();
        var load = obj.AddComponent<LoadRawImage>();
        // Adding `LoadRawImage` switches the raw image off until there is a picture to show.
        Assert.False(raw.Enabled);
        load.SetTexture(Convert.ToBase64String(Png(6, 3)));
        var first = (Texture2D)raw.Texture!;
        Assert.True(raw.Enabled);
        // Text that cannot be decoded is logged, and the current texture is neither replaced nor
        // destroyed.
        load.SetTexture("%%%");
        Assert.Same(first, raw.Texture);
        Assert.Contains(logs.Errors, e => e.StartsWith("图片转换失败->", StringComparison.Ordinal));
        load.SetTexture(Convert.ToBase64String(Png(2, 2)));
        // One step runs before the check so that a destruction put off to the frame has taken
        // place.
        HeadlessEngine.Step();
        Assert.False(first.IsAlive);
        var second = (Texture2D)raw.Texture!;
        // A texture handed in stays its owner's.
        var given = new Texture2D(4, 4);
        // With this on, `SetTexture` also resizes the rectangle to the texture, here 4 by 4.
        load.AutoFitNativeSize = true;
        load.SetTexture(given);
        HeadlessEngine.Step();
        // `second` was made by the component from text, so it is destroyed on replacement even
        // though the new texture comes from outside.
        Assert.False(second.IsAlive);
        Assert.Equal(new Vector2(4, 4), raw.RectTransform.SizeDelta);
        // Clearing detaches the texture from the raw image but destroys only what the component
        // made, so `given` stays alive.
        load.DestroyRawImageTexture();
        HeadlessEngine.Step();
        Assert.True(given.IsAlive);
        Assert.Null(raw.Texture);
    }
}

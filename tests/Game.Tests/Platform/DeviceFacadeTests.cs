/*
 * Checks how WebGLDevice settles its platform name and answers from the active host: the engine
 * platform for apps, the page for web, and the system information for Weixin. These facts are
 * taken while the host starts, so tests prepare them in the beforeStart callback; changes made
 * later are seen only for values read live or after the cache is cleared. The remaining tests
 * cover the safe area, battery, clipboard, focus, file removal and page utilities.
 */
using Glimr.WebGL;
using Vexa;

namespace Game.Tests.Platform;

public sealed class DeviceFacadeTests
{
    [Fact]
    public void On_the_android_app_the_platform_is_Android_and_matches_no_web_name()
    {
        // The engine platform is changed in beforeStart because WebGLDevice takes its name from it
        // during start-up; setting it afterwards would be too late for this name.
        using var host = new PlatformTestHost(WebGLPlatType.Android, beforeStart: _ => Application.Platform = RuntimePlatform.Android);
        Assert.True(WebGLDevice.IsInitialized());
        Assert.Equal("Android", WebGLDevice.platform);
        Assert.Contains("[WebGLDevice] Initialize, platform=Android", host.Lines());
        Assert.False(WebGLDevice.IsLowMem() || WebGLDevice.IsUseDXT() || WebGLDevice.IsWeb() || WebGLDevice.IsMobileWeb() || WebGLDevice.IsPCWeb());
        Assert.Equal(0, WebGLDevice.GetBenchmarkLevel());
        Assert.False(WebGLDevice.IsCloudTest());
    }

    /// <summary>
    /// Id 7 has no name of its own and falls back to pcWeb. The low-memory answer is not the same
    /// as "mobile": it is true for iosWeb and pcWeb but false for androidWeb.
    /// </summary>
    [Theory]
    [InlineData(0, "pcWeb", true, false, true)]
    [InlineData(1, "androidWeb", false, true, false)]
    [InlineData(2, "iosWeb", true, true, false)]
    [InlineData(7, "pcWeb", true, false, true)]
    public void A_web_page_settles_its_name_from_the_page(int pageId, string name, bool lowMem, bool mobile, bool pc)
    {
        using var host = new PlatformTestHost(WebGLPlatType.Web, beforeStart: s => s.Page!.PlatformNameId = pageId);
        Assert.Equal(name, WebGLDevice.platform);
        // The space after the name is part of the logged line, which is compared whole.
        Assert.Contains($"[WebGLDevice] Web Initialize, platform={name} ", host.Lines());
        Assert.Equal((lowMem, mobile, pc, true, false), (WebGLDevice.IsLowMem(), WebGLDevice.IsMobileWeb(), WebGLDevice.IsPCWeb(), WebGLDevice.IsWeb(), WebGLDevice.IsUseDXT()));
    }

    [Theory]
    [InlineData("android", false, false)]
    [InlineData("ios", true, false)]
    [InlineData("windows", true, true)]
    public void The_weixin_host_settles_its_platform_from_the_system_information(string platform, bool lowMem, bool dxt)
    {
        using var host = new PlatformTestHost(WebGLPlatType.Weixin, beforeStart: s => s.Weixin.SystemInfo.platform = platform);
        Assert.Equal(platform, WebGLDevice.platform);
        Assert.Equal((lowMem, dxt), (WebGLDevice.IsLowMem(), WebGLDevice.IsUseDXT()));
        // Only the start and end of the line are fixed. What stands between them may change
        // without breaking this test.
        Assert.Contains(host.Lines(), l => l.StartsWith($"[WebGLDevice] Weixin Initialize, platform={platform}, ", StringComparison.Ordinal) && l.EndsWith($"dxt={dxt}, lowmen={lowMem}", StringComparison.Ordinal));
        // Start-up asks the host to keep the screen on for android and ios, but not for windows.
        Assert.Equal(platform != "windows", host.Weixin.KeepScreenOn);
    }

    /// <summary>
    /// The margin is the left inset or, when that is 0, the gap on the right, and it is applied to
    /// both sides. With 0 and 768 on a width of 812 the gap is 44, so x = 44 and the width is 812 -
    /// 88 = 724. A left inset of 30 wins over the larger gap: 812 - 60 = 752. On windows no margin
    /// is applied, and ios takes the full screen height of 375 in place of 360.
    /// </summary>
    [Theory]
    [InlineData("android", 0, 768, 44, 724, 360)]
    [InlineData("windows", 0, 768, 0, 812, 360)]
    [InlineData("ios", 0, 768, 44, 724, 375)]
    [InlineData("android", 30, 768, 30, 752, 360)]
    public void The_weixin_safe_area_is_made_symmetric(string platform, double left, double right, float x, float width, float height)
    {
        using var host = new PlatformTestHost(WebGLPlatType.Weixin, beforeStart: s =>
        {
            s.Weixin.SystemInfo.platform = platform;
            // The fraction is cut off, not rounded: 812.6 becomes 812, and the margins are worked
            // out from that.
            s.Weixin.SystemInfo.screenWidth = 812.6;
            s.Weixin.SystemInfo.screenHeight = 375;
            s.Weixin.SystemInfo.safeArea = new WxSafeArea { left = left, right = right, top = 5, width = 700, height = 360 };
        });
        WebGLDevice.GetScreenSafeArea(out var rect, out int w, out int h);
        Assert.Equal((812, 375), (w, h));
        Assert.Equal(new Rect(x, 5, width, height), rect);
        // The log shows the safe area as the host reported it, width 700 included, and not the
        // symmetric rectangle that is returned.
        Assert.Contains(host.Lines(), l => l == $"safeWidth=700,safeHeight=360,left={left},right={right},screenWidth=812,screenHeight=375,landscape");
    }

    [Fact]
    public void Outside_weixin_the_safe_area_is_the_notch_information()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Android);
        host.Android.NotchInfo = "0_80_1080_2200_1080_2340";
        WebGLDevice.GetScreenSafeArea(out var rect, out int w, out int h);
        Assert.Equal((new Rect(0, 80, 1080, 2200), 1080, 2340), (rect, w, h));
    }

    [Fact]
    public void The_system_information_is_cached_until_cleared()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Weixin);
        // Taken as a baseline because start-up may already have asked for the system information;
        // the checks below count only what is added.
        int calls = host.Weixin.SystemInfoCalls;
        Assert.Equal("Android 13", WebGLDevice.GetWxSystem());
        Assert.Equal("android", WebGLDevice.GetWxPlatform());
        Assert.Equal(calls, host.Weixin.SystemInfoCalls);
        host.Weixin.SystemInfo = new WxSystemInfo { platform = "ios", system = "iOS 17", benchmarkLevel = 12.9 };
        // Replacing the host's object is not enough, since the answers come from the cached copy.
        // The next query after this call fetches again.
        WebGLDevice.ClearWxSystemInfo();
        Assert.Equal("iOS 17", WebGLDevice.GetWxSystem());
        // 12.9 is cut to 12, not rounded to 13. The call count below shows that this query reused
        // the copy fetched for GetWxSystem.
        Assert.Equal(12, WebGLDevice.GetBenchmarkLevel());
        Assert.Equal(calls + 1, host.Weixin.SystemInfoCalls);
    }

    [Fact]
    public void Battery_clipboard_and_cloud_test_answers_of_the_weixin_host()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Weixin);
        var got = new List<string>();
        // The callbacks run before the call returns here, and the complete callback comes last,
        // after either the success or the fail one.
        WebGLDevice.GetWxBatteryInfo(c => got.Add("complete " + c), f => got.Add("fail " + f), (level, charging, msg) => got.Add($"ok {level} {charging} {msg}"));
        Assert.Equal(80, WebGLDevice.GetWxSystemBattery());
        // Without a battery answer the request fails, and GetWxSystemBattery falls back to 100 in
        // place of reporting an error.
        host.Weixin.Battery = null;
        WebGLDevice.GetWxBatteryInfo(c => got.Add("complete " + c), f => got.Add("fail " + f), null);
        WebGLDevice.GetWxBatteryInfo(null, null, null);
        Assert.Equal(100, WebGLDevice.GetWxSystemBattery());
        Assert.Equal(new[] { "ok 80 False getBatteryInfo:ok", "complete getBatteryInfo:ok", "fail getBatteryInfo:fail", "complete getBatteryInfo:fail" }, got);

        var copied = new List<bool>();
        WebGLDevice.WX_SetClipboardData("abc", copied.Add);
        host.Weixin.FailWith = "no permission";
        WebGLDevice.WX_SetClipboardData("def", copied.Add);
        WebGLDevice.WX_SetClipboardData("ghi", null);
        Assert.Equal(new[] { true, false }, copied);
        // The refused copies left the earlier text in place, and the one without a callback failed
        // quietly.
        Assert.Equal("abc", host.Weixin.Clipboard);

        host.Weixin.IsCloudTest = true;
        Assert.True(WebGLDevice.IsCloudTest());
    }

    [Fact]
    public void Show_keeps_the_screen_on_and_both_notifications_reach_the_focus_callback()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Weixin);
        // Counted from here because start-up itself may already have asked for it.
        int keeps = host.Weixin.KeepScreenOnCalls;
        host.Weixin.SimulateShow();
        host.Weixin.SimulateHide(); // no focus callback yet: skipped
        var focus = new List<bool>();
        WebGLDevice.luaFocus = focus.Add;
        host.Weixin.FailWith = "denied";
        host.Weixin.SimulateShow();
        host.Weixin.SimulateHide();
        Assert.Equal(new[] { true, false }, focus);
        // Two shows add two requests, the refused one included; hiding adds none.
        Assert.Equal(keeps + 2, host.Weixin.KeepScreenOnCalls);
        // A refusal is only logged. The focus callback still received its true for that show, as
        // the list above proves.
        Assert.Equal(new[] { "[WebGLDevice] SetKeepScreenOn Fail, denied" }, host.Errors());
    }

    [Fact]
    public void DelFile_removes_the_cached_file_only_on_weixin()
    {
        using (var host = new PlatformTestHost(WebGLPlatType.Weixin))
        {
            WebGLDevice.DelFile("ab/x.bundle");
            // The caller passes a path relative to the bundle root, and the StreamingAssets prefix
            // is added before the host is asked to remove it.
            Assert.Equal(new[] { "StreamingAssets/ab/x.bundle" }, host.Weixin.RemovedFiles);
            Assert.Contains(host.Logged, l => l.Level == LogLevel.Warning && l.Text == "[WebGLDevice] DelFile 删除异常文件: StreamingAssets/ab/x.bundle");
        }
        using (var host = new PlatformTestHost(WebGLPlatType.Android))
        {
            // Start-up has already logged lines, so the count is compared with this value to show
            // that DelFile writes nothing outside Weixin.
            int before = host.Logged.Count;
            WebGLDevice.DelFile("x");
            Assert.Empty(host.Weixin.RemovedFiles);
            Assert.Equal(before, host.Logged.Count);
        }
    }

    [Fact]
    public void Page_utilities_go_to_the_page()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Web);
        WebGLJSUtility.WebJS_SetDevicePixelRatio(2f);
        Assert.Equal(2f, WebGLJSUtility.WebJS_GetDevicePixelRatio());
        Assert.Equal(0, WebGLJSUtility.WebJS_GetPlatformNameId());
        // The name is derived from the page's id, here 0, by the same mapping that the web
        // start-up test covers.
        Assert.Equal("pcWeb", WebGLJSUtility.GetPlatformName());
    }
}

/*
 * Tests the ShowFPS overlay by putting it beside a Text on one scene object and reading that text
 * after frames of 0.125 s. Start builds the platform host, with the device initialised or not and
 * the debug flag on or off, and each test then works the switch and steps. The switch and the
 * audio source are static, so Dispose resets them before it lets the host go.
 */
using Game.Tests.Platform;
using Glimr.WebGL;
using Vexa;
using Vexa.Script;
using Vexa.UI;

namespace Game.Tests.Core;

public sealed class ShowFPSTests : IDisposable
{
    PlatformTestHost? host;

    public void Dispose()
    {
        ShowFPS.SetSwich(false);
        ShowFPS.AudioTotalsSource = null;
        host?.Dispose();
    }

    (ShowFPS overlay, Text text) Start(bool initialize = true, bool isDebug = false)
    {
        host = new PlatformTestHost(WebGLPlatType.Windows, initialize: initialize);
        host.Setting.isDebug = isDebug;
        var go = new SceneObject("fps");
        var text = go.AddComponent<Text>();
        // Serves as a marker: as long as this text remains, the overlay has not written anything.
        text.Content = "authored";
        var overlay = go.AddComponent<ShowFPS>();
        overlay.text = text;
        return (overlay, text);
    }

    static void Frames(int count) => HeadlessEngine.Step(count, 0.125f);

    [Fact]
    public void Nothing_happens_before_the_device_is_initialised()
    {
        var (_, text) = Start(initialize: false);
        ShowFPS.SetSwich(true);
        Frames(3);
        Assert.Equal("authored", text.Content);
    }

    [Fact]
    public void Outside_debug_builds_the_text_is_empty_unless_switched_on()
    {
        var (overlay, text) = Start();
        Frames(1);
        // In a debug build the overlay shows its figures without the switch, so the empty text can
        // be checked only in other builds.
        if (!ShowFPS.IsDebugBuild)
        {
            Assert.Equal(string.Empty, text.Content);
            Assert.Equal(string.Empty, overlay.LastText);
        }
        ShowFPS.SetSwich(true);
        Frames(1);
        Assert.StartsWith("fps:0 AllReserved:", text.Content);
        Assert.Equal(overlay.LastText, text.Content);
    }

    [Fact]
    public void The_debug_flag_of_the_platform_settings_shows_it()
    {
        var (_, text) = Start(isDebug: true);
        Frames(1);
        Assert.StartsWith("fps:", text.Content);
    }

    [Fact]
    public void The_frame_rate_is_counted_over_the_measuring_period_and_the_figures_fill_the_format()
    {
        var (overlay, text) = Start();
        ShowFPS.SetSwich(true);
        Frames(8);
        // Eight frames make exactly 1 s, and the period ends only when that is exceeded, so there
        // is no rate yet.
        Assert.Equal(0f, overlay.FPS);
        // The ninth frame passes 1 s: 9 frames over 1.125 s.
        Frames(1);
        Assert.Equal(8f, overlay.FPS);
        Assert.Matches(
            // The other figures are process-wide (bundles, pools, the Lua state): earlier tests may have left some.
            @"^fps:8 AllReserved:\d+/\d+ Touch:  Gcheap:\d+/\d+ lua:\d+/\d+ downloadSize:\d+/\d+, abCount:\d+/\d+, abSize:\d+/\d+, audio:0\(0m\)/0\(0m\), anim:\d+/\d+, ossa:\d+/\d+, texture:\d+/\d+, atlas:\d+/\d+$",
            text.Content);
    }

    [Fact]
    public void Audio_maximum_follows_the_largest_count_unless_the_streamed_player_downloaded()
    {
        var (_, text) = Start();
        ShowFPS.SetSwich(true);
        var totals = new ShowFPS.AudioTotals(3, 5L * 1024 * 1024, 0, 0);
        // The lambda captures the variable and not its value, so assigning totals later changes
        // what the next frame reads.
        ShowFPS.AudioTotalsSource = () => totals;
        Frames(1);
        Assert.Contains("audio:3(5m)/3(5m),", text.Content);
        totals = new ShowFPS.AudioTotals(1, 1024 * 1024, 0, 0);
        Frames(1);
        Assert.Contains("audio:1(1m)/3(5m),", text.Content);
        // Non-zero values in the last two places take over the maximum, even though 2(2m) is lower
        // than the 3(5m) reached before.
        totals = new ShowFPS.AudioTotals(1, 1024 * 1024, 2, 2L * 1024 * 1024);
        Frames(1);
        Assert.Contains("audio:1(1m)/2(2m),", text.Content);
    }

    [Fact]
    public void Scripts_switch_it_on_and_reach_its_text()
    {
        var (overlay, text) = Start();
        using var lua = new LuaState(BindyReRegister.Register);
        GameLuaBinder.Register(lua);
        lua.Start();
        lua.SetGlobal("overlay", overlay);
        // The Lua variable same only says that the text can be reached and is not nil; it does not
        // compare it with the C# object.
        lua.DoString("ShowFPS.SetSwich(true) same = overlay.text ~= nil");
        Assert.True(ShowFPS.Swich);
        Assert.Equal(true, lua.GetGlobal("same"));
        Frames(1);
        Assert.StartsWith("fps:", text.Content);
    }
}

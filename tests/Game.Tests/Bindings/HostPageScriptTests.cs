/*
 * Runs Lua scripts against a simulated web page, mini-game or desktop host and checks both what
 * the script sees and what reached the host. Each test creates the platform host first and the Lua
 * state second, so the using declarations dispose of Lua before the host. Page answers are sent in
 * with Navigate and a frame is stepped before they are checked. Callbacks add text to a Lua table,
 * so joining it shows their order as well as their content.
 */
using Game.Tests.Platform;
using Glimr.WebGL;
using Vexa;

namespace Game.Tests.Bindings;

/// <summary>Scripts on the web page and mini-game hosts: the host facade's slots, the device facts, the page SDK, settings storage.</summary>
public sealed class HostPageScriptTests
{
    [Fact]
    public void A_web_script_hears_login_logout_and_other_page_answers_through_its_slots()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Web, needSdk: true);
        using var lua = new LuaGame();
        lua.Run("""
            local W = WebGLChannelAgent
            got = {}
            W.Initialize()
            W.LoginEvent2 = function(text) got[#got + 1] = 'login2 ' .. text end
            W.LogoutEvent = function(text) got[#got + 1] = 'logout ' .. text end
            W.FromJSCallbackEvent = function(items) got[#got + 1] = 'js ' .. #items .. ' ' .. items[0] .. ' ' .. items[1] end
            weixin = W.IsWeixin()
            """);
        // The first two names have slots of their own. ShareCallBack has none, so it goes to the
        // general slot as a list of two items, the name and then its text.
        host.Page.Navigate("LoginCallBack2", "second");
        host.Page.Navigate("logoutCallBack", "bye");
        host.Page.Navigate("ShareCallBack", "ok");
        HeadlessEngine.Step();
        // The items arrive as a list the script reads (from 0, as every host list), not as an opaque object.
        Assert.Empty(host.Errors());
        Assert.Equal("login2 second|logout bye|js 2 ShareCallBack ok", lua.Eval("table.concat(got, '|')"));
        Assert.Equal(false, lua.Global("weixin"));

        // Delegate slots also take a handler through add and remove; removed, a later answer is dropped.
        lua.Run("""
            local W = WebGLChannelAgent
            W.LoginEvent2 = nil
            W.FromJSCallbackEvent = nil
            local function extra(text) got[#got + 1] = 'extra ' .. text end
            W.add_LoginEvent2(extra)
            W.remove_LoginEvent2(extra)
            local function js(items) got[#got + 1] = 'js2' end
            W.add_FromJSCallbackEvent(js)
            W.remove_FromJSCallbackEvent(js)
            W.remove_LogoutEvent(W.LogoutEvent)
            """);
        // The slots are empty by now, since handlers were set to nil or removed. The two login and
        // logout answers and the unknown name must therefore all go unheard.
        host.Page.Navigate("LoginCallBack2", "third");
        host.Page.Navigate("logoutCallBack", "again");
        host.Page.Navigate("Other", "x");
        HeadlessEngine.Step();
        // The three entries are those of the first round; a handler still attached would have
        // added a fourth.
        Assert.Equal(3.0, lua.Eval("#got"));
    }

    [Fact]
    public void A_script_builds_query_urls_and_sets_the_frame_rate_on_a_desktop_host()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Windows);
        // Two addresses in one string, separated by a comma. The second has a query of its own
        // with a placeholder, so the two take different routes in GetQueryUrl.
        host.Setting.queryUrl = "http://a/q,http://b/q?p={{plat}}";
        host.Setting.channelId = "c7";
        using var lua = new LuaGame();
        // The frame rate is static, so it is saved here and restored in the finally block.
        int rate = Application.TargetFrameRate;
        try
        {
            lua.Run("""
                local W = WebGLChannelAgent
                init = W.GetInitUrl()
                first = W.GetQueryUrl(0)
                second = W.GetQueryUrl(1)
                none = W.GetQueryUrl(5)
                W.SetTargetFramerate(45)
                """);
            // GetInitUrl returns the setting unchanged, with neither the list split nor the
            // placeholder filled.
            Assert.Equal("http://a/q,http://b/q?p={{plat}}", lua.Global("init"));
            // An address without a query gets the standard parameters appended, with the channel
            // id c7 as plat. The text after device= is left open in this check.
            Assert.StartsWith("http://a/q?os=android&plat=c7&pkg=&data=&device=", (string)lua.Global("first")!);
            // An address with its own query has just the placeholder replaced: p={{plat}} becomes
            // p=c7, and nothing is appended.
            Assert.Equal("http://b/q?p=c7", lua.Global("second"));
            // Index 5 is past the two addresses and gives an empty string instead of an error.
            Assert.Equal("", lua.Global("none"));
            Assert.Equal(45, Application.TargetFrameRate);
        }
        finally
        {
            Application.TargetFrameRate = rate;
        }
    }

    [Fact]
    public void A_mini_game_script_reads_device_facts_battery_and_clipboard()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Weixin);
        using var lua = new LuaGame();
        // GetWxBatteryInfo takes its callbacks in the order complete, fail, success. The system
        // info is stored before it is cleared, so info keeps the object that was fetched.
        lua.Run("""
            local D = WebGLDevice
            D.Initialize()
            name = D.platform
            facts = { D.IsUseDXT(), D.IsLowMem(), D.IsMobileWeb(), D.IsPCWeb(), D.IsCloudTest() }
            system, plat = D.GetWxSystem(), D.GetWxPlatform()
            info = D.GetWxSystemInfo()
            D.ClearWxSystemInfo()
            bench = D.GetBenchmarkLevel()
            battery = D.GetWxSystemBattery()
            got = {}
            D.GetWxBatteryInfo(function(c) got[#got + 1] = 'complete ' .. c end, function(f) got[#got + 1] = 'fail ' .. f end,
                function(level, charging, msg) got[#got + 1] = level .. ' ' .. tostring(charging) .. ' ' .. msg end)
            copied = {}
            D.WX_SetClipboardData('abc', function(ok) copied[#copied + 1] = ok end)
            D.DelFile('bad.bundle')
            D.platform = 'renamed'
            """);
        // The script's assignment reached the static C# member, so platform is writable from Lua.
        Assert.Equal("renamed", WebGLDevice.platform);
        // The table counts from 1, so these are IsMobileWeb, IsPCWeb and IsCloudTest. A mini-game
        // host must not pass for a web page.
        Assert.Equal(false, lua.Eval("facts[3] or facts[4] or facts[5]"));
        Assert.Equal("Android 13 android", lua.Eval("system .. ' ' .. plat"));
        Assert.NotNull(lua.Global("info"));
        Assert.Equal(80.0, lua.Global("battery"));
        // Success is reported before complete. A call to the fail callback would also show up in
        // the joined text.
        Assert.Equal("80 false getBatteryInfo:ok|complete getBatteryInfo:ok", lua.Eval("table.concat(got, '|')"));
        Assert.Equal(true, lua.Eval("copied[1]"));
        Assert.Equal("abc", host.Weixin.Clipboard);
        // The bare file name is resolved to a path under StreamingAssets, which the log line
        // shows.
        Assert.Contains(host.Lines(), l => l.Contains("[WebGLDevice] DelFile", StringComparison.Ordinal) && l.EndsWith("StreamingAssets/bad.bundle", StringComparison.Ordinal));
    }

    [Fact]
    public void A_page_script_uses_the_sdk_handler_the_pixel_ratio_and_the_analysis_hooks()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Web, needSdk: true);
        using var lua = new LuaGame();
        // The handler is reached through its Instance and called with a colon, while the utility
        // and the analysis adapter are static and called with a dot.
        lua.Run("""
            local H = QzSDK.QzSDKManagerHandler.Instance
            got = {}
            H:SetQueryData('q=1')
            H:PostFunMessage('f', 'arg', function(res) got[#got + 1] = 'f ' .. res end)
            H:copyToClipboard('hello', function(res) got[#got + 1] = 'clip ' .. res end)
            cfg_text = H:GetSdkConfigJsonStr()
            cfg = H:GetSdkConfig()
            WebGLJSUtility.WebJS_SetDevicePixelRatio(1.5)
            ratio = WebGLJSUtility.WebJS_GetDevicePixelRatio()
            local A = WebGLAnalyzeAdapter
            A.SetIsAnalyze(true, false)
            A.RegisterAssetsAnalyzeLog(function() got[#got + 1] = 'analyzed' end)
            A.OnDownloadAssetBundle('b', 10, false)
            A.OnStartLoadAsset('b', 'a', true)
            A.OnLoadAssetComplete('b', 'a')
            A.AddAssetBundle('b', 10)
            A.RemoveAssetBunlde('b')
            """);
        HeadlessEngine.Step();
        Assert.Equal("q=1", host.Page.LastQueryData);
        // Matches just the start of the recorded call, leaving the arguments after the function
        // name open.
        Assert.Contains(host.Page.Calls, c => c.StartsWith("JS_Qz_PostFunMessage(f, ", StringComparison.Ordinal));
        Assert.Equal("hello", host.Page.Clipboard);
        // Reads the last entry, so the check holds whether or not the posted message has been
        // answered before it.
        Assert.Equal("clip copy:ok", lua.Eval("got[#got]"));
        Assert.Equal(host.Page.SdkConfig, lua.Global("cfg_text"));
        Assert.NotNull(lua.Global("cfg"));
        Assert.Equal(1.5, (double)lua.Global("ratio")!, 4);
        // The analysis hooks do nothing in this build: the registered function is never called.
        Assert.DoesNotContain("analyzed", (string)lua.Eval("table.concat(got, '|')")!);
    }

    [Fact]
    public void Settings_keep_floats_and_forget_deleted_keys()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Android);
        using var lua = new LuaGame();
        // The second argument of GetFloat is the fallback for a key that is not stored. Using 1
        // for volume, which differs from the stored 0.25, shows that the stored value wins.
        lua.Run("""
            local P = WebGLPlayerPrefs
            P.SetFloat('volume', 0.25)
            volume = P.GetFloat('volume', 1)
            missing = P.GetFloat('none', 0.5)
            P.SetInt('a', 1)
            P.SetInt('b', 2)
            P.DeleteKey('a')
            a_gone, b_kept = not P.HasKey('a'), P.HasKey('b')
            P.DeleteAll()
            all_gone = not P.HasKey('b') and not P.HasKey('volume')
            """);
        Assert.Equal(0.25, (double)lua.Global("volume")!, 5);
        Assert.Equal(0.5, (double)lua.Global("missing")!, 5);
        // DeleteKey takes away a and leaves b, so b and volume are still there for DeleteAll to
        // remove.
        Assert.Equal(true, lua.Global("a_gone"));
        Assert.Equal(true, lua.Global("b_kept"));
        Assert.Equal(true, lua.Global("all_gone"));
    }

    [Fact]
    public void The_keyboard_input_instance_is_empty_and_one_can_be_created()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Weixin);
        using var lua = new LuaGame();
        // Lua evaluates the left side of and first, so Instance is read before New creates an
        // object.
        Assert.Equal(true, lua.Eval("WXKeyboardInput.Instance == nil and type(WXKeyboardInput.New()) == 'userdata'"));
    }
}

/*
 * Runs Lua chunks on a simulated Android platform and checks both directions of each bridge: the
 * calls that reach the Java side, and the callbacks that come back to the script. A test creates
 * its PlatformTestHost before its LuaGame, and a chunk leaves its results in Lua globals for the
 * C# assertions. Callbacks are read only after DeliverJava has run, while direct return values are
 * read straight from the globals. Outgoing calls are checked through host.Android, in its Calls
 * list or its recorded state. Functions and tables that a later chunk needs must be globals,
 * because a Lua local ends with its chunk.
 */
using Corvane;
using Game.Tests.Platform;
using Glimr.WebGL;

namespace Game.Tests.Bindings;

/// <summary>Scripts calling the Android app's bridges (channel, device services, voice, player and recorder) over the stand-in Java side.</summary>
public sealed class AndroidBridgeScriptTests
{
    [Fact]
    public void A_script_drives_the_channel_and_hears_its_events_until_it_unsubscribes()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Android, needSdk: true);
        using var lua = new LuaGame();
        // Set before the script calls Initialize, so that the event has to carry the failure: the
        // first entry expected in got is 'init false'.
        host.Android.InitializeSucceeds = false;
        // The four handlers are globals because the second chunk must hand the very same functions
        // to the remove calls.
        lua.Run("""
            local CA = Corvane.ChannelAgent
            got = {}
            function onInit(ok) got[#got + 1] = 'init ' .. tostring(ok) end
            function onReserve(json) got[#got + 1] = 'reserve ' .. json end
            function onExit() got[#got + 1] = 'exit' end
            function onLogout() got[#got + 1] = 'logout' end
            CA.add_InitializedEvent(onInit)
            CA.add_ReserveEvent(onReserve)
            CA.add_ExitEvent(onExit)
            CA.add_LogoutEvent(onLogout)
            CA.Initialize()
            CA.Reserve('r')
            ids = CA.GetAgentID() .. ' ' .. type(CA.GetInitUrl()) .. ' ' .. type(CA.GetInitData())
            user = Corvane.ChannelUserInfo.New()
            user.RoleID = 5
            user.ZoneName = 'east'
            user.RoleLevel = 30
            user.Currency = 100
            user.Diamond = 7
            user.VIP = 2
            user.GuildName = 'g'
            user.UserID = 'u-1'
            user.ProductName = 'gems'
            user.ProductDesc = 'a bag'
            user.Ratio = 10
            user.RoleCapability = 12345
            CA.ReportEnterZone(user)
            CA.ReportCreateRole(user)
            CA.ReportLoginRole(user)
            CA.ReportLogoutRole(user)
            CA.ReportLevelUp(user)
            CA.Pay(user, 'o-1', 'p-9', 6.5)
            read = user.ZoneName .. user.RoleLevel .. user.Currency .. user.Diamond .. user.VIP .. user.GuildName .. user.UserID
                .. user.ProductName .. user.ProductDesc .. user.Ratio .. user.RoleCapability .. user.RoleID
            pay_hidden = CA.add_PayEvent == nil and CA.remove_PayEvent == nil
            """);
        // The exit is raised only after the script has subscribed, and DeliverJava runs before got
        // is read. The entries are expected in the order init, reserve, exit.
        host.Android.SimulateChannelExit();
        host.DeliverJava();
        Assert.Equal("init false|reserve {\"reserved\":true}|exit", lua.Eval("table.concat(got, '|')"));
        Assert.Equal("desktop string string", lua.Global("ids"));
        // The fields are joined without separators, in the order of the script's read expression:
        // east, 30, 100, 7, 2, g, u-1, gems, a bag, 10, 12345 and last the RoleID 5.
        Assert.Equal("east3010072gu-1gemsa bag10123455", lua.Global("read"));
        Assert.Equal(true, lua.Global("pay_hidden"));
        // The script's own object is serialized again here to build the expected calls. This works
        // because the script changes no field after its first report, so one JSON text fits all
        // six calls.
        string j = ((ChannelUserInfo)lua.Global("user")!).GetJson();
        // Filtering by prefix leaves out calls such as initialize and reserve. What remains must
        // match in order, with the price written as 6.5.
        Assert.Equal(new[]
        {
            $"ChannelAgent.reportEnterZone({j})", $"ChannelAgent.reportCreateRole({j})", $"ChannelAgent.reportLoginRole({j})",
            $"ChannelAgent.reportLogoutRole({j})", $"ChannelAgent.reportLevelUp({j})", $"ChannelAgent.pay({j}, o-1, p-9, 6.5)",
        }, host.Android.Calls.Where(c => c.StartsWith("ChannelAgent.report", StringComparison.Ordinal) || c.StartsWith("ChannelAgent.pay", StringComparison.Ordinal)));

        lua.Run("""
            local CA = Corvane.ChannelAgent
            CA.remove_InitializedEvent(onInit)
            CA.remove_ReserveEvent(onReserve)
            CA.remove_ExitEvent(onExit)
            CA.remove_LogoutEvent(onLogout)
            CA.Initialize()
            CA.Reserve('again')
            CA.Logout(user)
            """);
        host.Android.SimulateChannelExit();
        host.DeliverJava();
        // The count stays at the three entries of the first half. Initialize, Reserve, Logout and
        // the second exit would each have added one if its handler were still subscribed.
        Assert.Equal(3.0, lua.Eval("#got"));
    }

    [Fact]
    public void A_script_uses_the_device_services()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Android);
        using var lua = new LuaGame();
        // UpdateApk returns its answer directly to the script, so the answer has to be in place
        // before the chunk runs.
        host.Android.UpdateApkAnswer = true;
        lua.Run("""
            Corvane.ClipboardTool.CopyTextToClipboard('剪贴板')
            clip = Corvane.ClipboardTool.GetTextClipboard()
            online = Corvane.DeviceTool.GetNetworkAccessibility()
            Corvane.DeviceTool.SetScreenBrightness(0.75)
            bright = Corvane.DeviceTool.GetScreenBrightness()
            updated = Corvane.DeviceTool.UpdateApk('{"url":"x"}')
            Corvane.WebView.Open('http://page')
            net = {}
            Corvane.NetWorkState.SetNetWorkStateListener(function(state, kind) net[#net + 1] = state .. ' ' .. kind end)
            pressed = 0
            Corvane.DialogManager.ShowMessage('t', 'm', 'OK', function() pressed = pressed + 1 end)
            picks = {}
            Corvane.ImagePicker.PickFromPhoto(512, 256, function(a, b) picks[#picks + 1] = a .. '|' .. tostring(b) end)
            Corvane.ImagePicker.PickFromCamera(512, 256, function(a, b) picks[#picks + 1] = a end)
            units = Corvane.LocalNotification.CalendarUnit.Minute .. ' ' .. Corvane.LocalNotification.CalendarUnit.Second
            Corvane.DeviceTool.Quit()
            """);
        // Both simulations need the listener and the dialog callback that the chunk has just
        // registered, so they cannot come before it.
        host.Android.SimulateNetworkChange(2, "wifi");
        host.Android.SimulateDialogButton();
        host.DeliverJava();
        Assert.Equal("剪贴板", lua.Global("clip"));
        Assert.Equal(true, lua.Global("online"));
        Assert.Equal(0.75, (double)lua.Global("bright")!, 4);
        Assert.Equal(true, lua.Global("updated"));
        Assert.Equal(new[] { "http://page" }, host.Android.OpenedUrls);
        // The listener is heard twice: once with state 0 and an empty kind, which no simulation
        // here asked for, then with the simulated change. The blank after 0 is the separator the
        // script adds before the kind.
        Assert.Equal("0 |2 wifi", lua.Eval("table.concat(net, '|')"));
        Assert.Equal(1.0, lua.Global("pressed"));
        // The photo callback receives two paths, which the script joins with a bar. It was
        // requested first and must also be answered first, since the camera pick is checked only
        // by the count below.
        Assert.Equal("/pick/picked.jpg|/pick/scaled.jpg", lua.Eval("picks[1]"));
        Assert.Equal(2.0, lua.Eval("#picks"));
        Assert.Equal($"{(int)LocalNotification.CalendarUnit.Minute} {(int)LocalNotification.CalendarUnit.Second}", lua.Global("units"));
        Assert.True(host.Android.FinishCalled);
    }

    [Fact]
    public void A_script_records_and_plays_voice_and_sound_through_the_bridges()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Android);
        using var lua = new LuaGame();
        // note builds a callback that records its tag and three arguments. It is local to this
        // chunk, so the later chunks write their callbacks out in full.
        lua.Run("""
            got = {}
            local function note(tag) return function(ok, a, b) got[#got + 1] = tag .. ' ' .. tostring(ok) .. ' ' .. tostring(a) .. ' ' .. tostring(b) end end
            local V = Corvane.AudioGVoice
            V.InitFeesVoice('app', 'key', 'open-1', 'srv', 1, note('init'))
            """);
        // Each stage is delivered before the next chunk starts: recording begins after init has
        // reported, and playback after the stop has reported.
        host.DeliverJava();
        lua.Run("""
            local V = Corvane.AudioGVoice
            V.StartRecorder()
            second = V.StartRecorder2()
            V.StopRecorder(function(ok, a, b) got[#got + 1] = 'stop ' .. tostring(ok) .. ' ' .. a end)
            """);
        host.DeliverJava();
        lua.Run("""
            Corvane.AudioGVoice.StartPlay('voice-0001', function(ok) got[#got + 1] = 'play ' .. tostring(ok) end)
            """);
        host.DeliverJava();
        lua.Run("""
            Corvane.AudioGVoice.StopPlay()
            ended = 0
            Corvane.AudioPlayer.Play('file:///a.ogg', function() ended = ended + 1 end)
            Corvane.AudioPlayer.Stop()
            rec = {}
            started = Corvane.AudioRecorder.Start(function(ok, code, msg) rec[#rec + 1] = tostring(ok) .. ' ' .. code .. ' ' .. msg end)
            file = Corvane.AudioRecorder.Stop()
            """);
        host.DeliverJava();
        // A nil callback is accepted: the start still returns true, and the delivery after it has
        // no script function to run.
        lua.Run("again = Corvane.AudioRecorder.StartRecorder(nil); Corvane.AudioRecorder.StopRecorder()");
        host.DeliverJava();
        // The stop callback adds its second argument, voice-0001, which is the same id the next
        // chunk passes to StartPlay.
        Assert.Equal("init true open-1 init ok|stop true voice-0001|play true", lua.Eval("table.concat(got, '|')"));
        Assert.Equal(true, lua.Global("second"));
        Assert.Equal(true, lua.Global("started"));
        Assert.Equal(true, lua.Global("again"));
        // The path is the return value of Stop itself, whereas the entry in rec comes through the
        // callback given to Start.
        Assert.Equal("/record/last.wav", lua.Global("file"));
        Assert.Equal("true 0 ok", lua.Eval("rec[1]"));
        Assert.Contains("AudioGvoice.initGvoice(app, key, open-1, srv, 1)", host.Android.Calls);
        Assert.Contains("AudioPlayer.stop()", host.Android.Calls);
    }
}

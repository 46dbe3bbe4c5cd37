/*
 * Calls the platform facades from Lua while a test host plays an Android or Windows platform. On
 * Android, calls to the Java side are recorded as text in `host.Android.Calls`, and login and
 * logout answers wait until the test calls `DeliverJava`. On Windows, the facade answers a login
 * within the call itself. In each test the platform host is created before the Lua host, so the
 * `using` order disposes Lua first. Other checks pin down which members scripts can see, with nil
 * standing for a hidden one.
 */
using Corvane;
using Game.Tests.Platform;
using Glimr.WebGL;

namespace Game.Tests.Bindings;

/// <summary>Scripts calling the platform facades over the desktop stand-in hosts.</summary>
public sealed class PlatformScriptTests
{
    [Fact]
    public void A_script_logs_in_through_the_channel_bridge_and_gets_the_answer_in_its_subscribed_function()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Android, needSdk: true);
        using var lua = new LuaGame();
        lua.Run("""
            local CA = Corvane.ChannelAgent
            answers = {}
            function onLogin(json) answers[#answers + 1] = 'login ' .. json end
            function onLogout() answers[#answers + 1] = 'logout' end
            CA.add_LoginEvent(onLogin)
            CA.add_LogoutEvent(onLogout)
            user = Corvane.ChannelUserInfo.New()
            user.ZoneID = 3
            user.RoleName = 'Ann'
            user.CreateTime = 1700000000
            CA.Login(user)
            """);
        // The Java side answers on its own thread; the script hears of it at the next frame, on the main thread.
        Assert.Equal(0.0, lua.Eval("#answers"));
        // Hands over the waiting answers on the test's own thread; until then the script's list
        // stays empty.
        host.DeliverJava();
        Assert.Equal("login {\"uid\":\"10001\",\"token\":\"stand-in-token-0001\",\"channel\":\"dev\"}", lua.Eval("answers[1]"));
        var user = Assert.IsType<ChannelUserInfo>(lua.Global("user"));
        // The last recorded call must carry the same JSON as the user object the script filled in,
        // which shows that its field writes reached the C# object.
        Assert.Equal($"ChannelAgent.login({user.GetJson()})", host.Android.Calls[^1]);
        // The script sets a number, but the JSON carries it as a quoted string.
        Assert.Contains("\"CreateTime\": \"1700000000\"", user.GetJson());

        // Unsubscribed, the next answer is dropped; the other subscription still hears its own.
        lua.Run("Corvane.ChannelAgent.remove_LoginEvent(onLogin); Corvane.ChannelAgent.Login(user); Corvane.ChannelAgent.Logout(user)");
        host.DeliverJava();
        // The list held one login answer. The second login adds nothing and the logout adds one,
        // so the count is 2; a handler still subscribed would make it 3. Removal is given the same
        // global function that was added.
        Assert.Equal(2.0, lua.Eval("#answers"));
        Assert.Equal("logout", lua.Eval("answers[2]"));
        Assert.Equal("dev", lua.Eval("Corvane.ChannelAgent.GetChannelID()"));
        Assert.Null(lua.Eval("Corvane.ChannelAgent.GetOutlog"));
        Assert.Null(lua.Eval("user.paramStr"));
    }

    [Fact]
    public void Host_facade_questions_settings_and_its_login_slot_from_a_script()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Windows);
        using var lua = new LuaGame();
        Assert.Equal(true, lua.Eval("WebGLChannelAgent.IsApp() and not WebGLChannelAgent.IsWeb() and not WebGLChannelAgent.NeedSDK()"));
        Assert.Equal(true, lua.Eval("WebGLChannelAgent.GetPlatType() == Glimr.WebGL.WebGLPlatType.Windows"));
        Assert.Equal("dev", lua.Eval("WebGLChannelAgent.platSetting.channelId"));
        // Two separate reads must compare equal in Lua, so a script can treat the settings as one
        // object.
        Assert.Equal(true, lua.Eval("WebGLChannelAgent.platSetting == WebGLChannelAgent.platSetting"));
        // Scripts can read and change the existing settings but find no constructor to make their
        // own.
        Assert.Null(lua.Eval("Glimr.WebGL.WebGLPlatSetting.New"));
        Assert.Null(lua.Eval("WebGLChannelAgent.platSetting.overrideUpdateUrl"));
        Assert.Null(lua.Eval("WebGLChannelAgent.OnNavigaCallBack"));

        // Without the SDK the facade answers a login at once through the slot the script assigned.
        lua.Run("WebGLChannelAgent.LoginEvent = function(text) loginAnswer = text end; WebGLChannelAgent.Login('{}')");
        // No delivery or frame step comes between the call and this check, so the answer must
        // arrive during `Login`.
        Assert.Equal("{error: \"Interface is invalid at editor mode\"}", lua.Global("loginAnswer"));
        lua.Run("WebGLChannelAgent.LoginEvent = function(text) second = text end; WebGLChannelAgent.Login('{}')");
        Assert.Equal("{error: \"Interface is invalid at editor mode\"}", lua.Global("second"));
        // Assigning the slot replaces the earlier function instead of adding to it, so one handler
        // is left after two assignments.
        Assert.Single(WebGLChannelAgent.LoginEvent!.GetInvocationList());

        // A script's change to the settings takes effect for later questions.
        lua.Run("WebGLChannelAgent.platSetting.channelId = 'c42'");
        // Read from C#, this shows that the script's write changed the settings the facade itself
        // uses.
        Assert.Equal("c42", WebGLChannelAgent.GetChannelID());

        lua.Run("WebGLPlayerPrefs.SetInt('lv', 7); WebGLPlayerPrefs.SetString('name', 'Ann')");
        // The last number is the fallback: nothing was stored under 'none', so the default of 5
        // comes back.
        Assert.Equal("7 Ann true 5", lua.Eval("WebGLPlayerPrefs.GetInt('lv', 0) .. ' ' .. WebGLPlayerPrefs.GetString('name', '') .. ' ' .. tostring(WebGLPlayerPrefs.HasKey('lv')) .. ' ' .. WebGLPlayerPrefs.GetInt('none', 5)"));

        Assert.Equal("pcWeb", lua.Eval("WebGLJSUtility.GetPlatformName()"));
        Assert.Null(lua.Eval("WebGLJSUtility.WebJS_GetPlatformNameId"));
        Assert.Equal(true, lua.Eval("WebGLDevice.IsInitialized() and WebGLDevice.GetScreenSafeArea == nil"));
        Assert.Equal(true, lua.Eval("Corvane.DeviceTool.GetScreenSafeAreaFix == nil and type(Corvane.DeviceTool.GetDeviceID()) == 'string'"));
    }

    /// <summary>
    /// Enum values reach Lua as numbers, hence the doubles. A null row expects nil from the last
    /// name in the path; the tables before it must exist, since indexing a nil value is an error in
    /// Lua.
    /// </summary>
    [Theory]
    [InlineData("Corvane.LocalNotification.CalendarUnit.Day", 3.0)]
    [InlineData("Corvane.LocalNotification.CalendarUnit.Week", 7.0)]
    [InlineData("Corvane.LocalNotification.CalendarUnit.Era", null)]
    [InlineData("Corvane.LocalNotification.CalendarUnit.Quarter", null)]
    [InlineData("Glimr.WebGL.WebGLLoadUtility.LoadPriority.High", 6.0)]
    [InlineData("Glimr.WebGL.WebGLLoadUtility.LoadPriority.UISprite", null)]
    [InlineData("Glimr.WebGL.WebGLLoadUtility.LoadResult.ExceptionFile", 4.0)]
    [InlineData("Glimr.WebGL.WebGLLoadUtility.LoadResult.ErrorFile", null)]
    [InlineData("GameLayers.Default", 0.0)]
    [InlineData("GameLayers.CastShadow", null)]
    [InlineData("ReportMgr.GAME_ID", "qm14")]
    [InlineData("ReportMgr.BuildLine", null)]
    [InlineData("StringUtil.ToBase64Str", null)]
    [InlineData("Corvane.Scheduler.PostTask", null)]
    public void Scripts_see_the_named_values_and_not_the_hidden_ones(string expression, object? expected)
    {
        using var host = new PlatformTestHost(WebGLPlatType.Android);
        using var lua = new LuaGame();
        Assert.Equal(expected, lua.Eval(expression));
    }

    [Fact]
    public void A_notification_repeats_by_the_interval_the_script_names()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Android);
        using var lua = new LuaGame();
        lua.Run("Corvane.LocalNotification.SendRepeatingNotification(4, 1000, Corvane.LocalNotification.CalendarUnit.Hour, 't', 'm')");
        // The script names `Hour` and the recorded call holds 60 * 60 * 1000 = 3600000, so the
        // unit has become milliseconds on its way to the Java side.
        Assert.Equal("LocalNotification.SetRepeatingNotification(4, 1000, 3600000, t, m, m)", host.Android.Calls[^1]);
    }
}

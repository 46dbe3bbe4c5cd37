/*
 * Checks the static WebGLChannelAgent facade and its settings asset against a simulated host. Most
 * tests build a PlatformTestHost for one platform type, adjust its setting, its fake channel SDK
 * or the facade's static hooks, call the facade, then compare the answers and logged lines. The
 * facade keeps its setting and event slots in static members, so the host is created before a slot
 * is assigned and is held in a using statement. Tests of the settings asset alone need no host.
 */
using Glimr.WebGL;
using Vexa;

namespace Game.Tests.Platform;

public sealed class ChannelAgentFacadeTests
{
    /// <summary>
    /// The three questions do not cover every type: Editor answers false to all of them, so code
    /// must not treat "not web and not Weixin" as meaning an app build.
    /// </summary>
    [Theory]
    [InlineData(WebGLPlatType.Web, false, true, false)]
    [InlineData(WebGLPlatType.Weixin, true, false, false)]
    [InlineData(WebGLPlatType.Android, false, false, true)]
    [InlineData(WebGLPlatType.IOS, false, false, true)]
    [InlineData(WebGLPlatType.Windows, false, false, true)]
    [InlineData(WebGLPlatType.Editor, false, false, false)]
    public void Each_host_type_answers_the_host_questions(WebGLPlatType type, bool weixin, bool web, bool app)
    {
        // The constructor has already run Initialize when it returns, which is why the log line
        // can be asserted below without a call here. Pass initialize: false to set something up
        // before that step.
        using var host = new PlatformTestHost(type);
        Assert.Equal(weixin, WebGLChannelAgent.IsWeixin());
        Assert.Equal(web, WebGLChannelAgent.IsWeb());
        Assert.Equal(app, WebGLChannelAgent.IsApp());
        Assert.Equal(type, WebGLChannelAgent.GetPlatType());
        Assert.False(WebGLChannelAgent.NeedSDK());
        // Compared as a whole log line, so the wording, spacing and spelling must match what
        // Initialize writes. A change to GetInfo's format also shows up here.
        Assert.Contains($"[WebGLChannelAgent] Initialize Scucess! querUrl={WebGLPlatSetting.DefaultQueryUrl}, channelId=dev, platType={type}, needSdk = False", host.Lines());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    [InlineData(int.MaxValue)]
    public void Values_outside_the_enumeration_are_not_app_builds(int value)
    {
        using var host = new PlatformTestHost(WebGLPlatType.Editor);
        // The cast puts any int into the enum. IsApp therefore has to recognise the app types
        // themselves: a test written as "none of Web, Weixin, Editor" would answer true for 6.
        host.Setting.platType = (WebGLPlatType)value;
        Assert.False(WebGLChannelAgent.IsApp());
    }

    [Fact]
    public void The_desktop_default_is_an_app_build_without_sdk()
    {
        // The factory and the plain constructor differ on purpose of use: the factory gives
        // Windows, which counts as an app build, while a new object starts as Editor, which does
        // not.
        var s = WebGLPlatSetting.DesktopDefault();
        Assert.Equal(WebGLPlatType.Windows, s.platType);
        Assert.False(s.needSDK);
        var fresh = new WebGLPlatSetting();
        Assert.Equal(("dev", WebGLPlatType.Editor, "", false, false), (fresh.channelId, fresh.platType, fresh.overrideUpdateUrl, fresh.needSDK, fresh.isDebug));
        Assert.Empty(fresh.preDownLoadAbList);
    }

    [Fact]
    public void The_settings_asset_reads_from_json_and_rejects_garbage()
    {
        // The platform type is given by name here and by number further down, so the reader has to
        // accept both forms. queryUrl is left out, and the next assertion shows that a missing
        // member keeps its default.
        var s = WebGLPlatSetting.FromJson("{\"platType\":\"Weixin\",\"channelId\":\"c9\",\"needSDK\":true,\"preDownLoadAbList\":[\"a\"]}")!;
        Assert.Equal("querUrl=" + WebGLPlatSetting.DefaultQueryUrl + ", channelId=c9, platType=Weixin, needSdk = True", s.GetInfo());
        Assert.Equal(new[] { "a" }, s.preDownLoadAbList);
        // A new setting starts as Editor, so getting Web proves that the 0 was read and not
        // skipped.
        Assert.Equal(WebGLPlatType.Web, WebGLPlatSetting.FromJson("{\"platType\":0}")!.platType);
        // Log is static and outlives this test. The console is silenced for the rejected texts,
        // and the finally block restores it and clears the error count so that nothing carries
        // over to other tests.
        Log.ToConsole = false;
        try
        {
            Assert.Null(WebGLPlatSetting.FromJson("{\"platType\":"));
            // Well-formed JSON of the wrong kind, an array in place of an object, gives null just
            // like the truncated text above; neither may throw.
            Assert.Null(WebGLPlatSetting.FromJson("[1]"));
        }
        finally
        {
            Log.ToConsole = true;
            Log.ResetErrorCount();
        }
    }

    [Fact]
    public void A_missing_settings_asset_logs_and_the_queries_answer_the_defaults()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Web, initialize: false);
        // The loader has to be replaced before Initialize runs, because that is when the asset is
        // looked up. Returning null plays the part of an asset that is not there.
        WebGLPlatSetting.ResourceLoader = () => null;
        WebGLChannelAgent.Initialize();
        Assert.Contains("[WebGLChannelAgent] Error! 没有找到WebGLPlatSetting", host.Errors());
        // The setting stays null after the failed load, so each query needs its own fallback:
        // Editor for the type, false for IsApp and "dev" for the channel.
        Assert.Null(WebGLChannelAgent.platSetting);
        Assert.Equal(WebGLPlatType.Editor, WebGLChannelAgent.GetPlatType());
        Assert.False(WebGLChannelAgent.IsApp());
        Assert.Equal("dev", WebGLChannelAgent.GetChannelID());
    }

    [Theory]
    [InlineData("http://a/q", 0, "http://a/q?os=android&plat=dev&pkg=&data=&device=desktop-0000")]
    [InlineData("http://a/q", 1, "")]
    [InlineData("", 0, "?os=android&plat=dev&pkg=&data=&device=desktop-0000")]
    [InlineData("http://a/q,,http://c/q", 1, "?os=android&plat=dev&pkg=&data=&device=desktop-0000")]
    [InlineData("http://a/q,http://b/r?x=1", 1, "http://b/r?x=1")]
    [InlineData("http://b/r?p={{plat}}&again={{plat}}&d={{device}}&os={{os}}&a={{asset}}&s={{speed}}&k={{pkg}}&z={{data}}", 0, "http://b/r?p=dev&again=dev&d=desktop-0000&os=android&a=&s=&k=&z=")]
    [InlineData("http://a/q", -1, "")]
    public void Query_urls_are_filled_in_from_the_list(string list, int index, string expected)
    {
        using var host = new PlatformTestHost(WebGLPlatType.Windows);
        // Changed after the host has initialized, so GetQueryUrl must read the list from the
        // current setting at each call and not from a copy made during Initialize.
        host.Setting.queryUrl = list;
        Assert.Equal(expected, WebGLChannelAgent.GetQueryUrl(index));
    }

    [Fact]
    public void With_sdk_the_urls_ids_and_data_come_from_the_channel_sdk()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Android, needSdk: true);
        host.Android.ChannelId = "ch7";
        // With the SDK on, the address comes from the SDK's InitUrl and not from the setting's
        // list, and {{plat}} becomes the SDK's channel id, ch7.
        host.Android.InitUrl = "http://x/q?c={{plat}}&v={{pkg}}&d={{data}}";
        host.Android.InitData = "ab?";
        // The SDK data travels as Base64 of its UTF-8 bytes. "ab?" encodes to "YWI/", and the
        // slash is expected unchanged in the URL, so no percent-escaping is applied to the value.
        string base64 = Convert.ToBase64String("ab?"u8.ToArray());
        Assert.Equal($"http://x/q?c=ch7&v={Application.Version}&d={base64}", WebGLChannelAgent.GetQueryUrl(0));
        Assert.Equal(Application.Version, WebGLChannelAgent.GetPkg());
        Assert.Equal(base64, WebGLChannelAgent.GetSdkConfigData());
    }

    /// <summary>
    /// Rows walk down the order of preference. A server id wins even with the SDK on; an empty or
    /// missing one counts as no answer; the SDK id is used only when needSdk is true; "dev" from
    /// the setting is last. A numeric id such as 123 is turned into text.
    /// </summary>
    [Theory]
    [InlineData(null, false, "dev")]
    [InlineData("{\"ret\":0}", false, "dev")]
    [InlineData("{\"param_list\":{\"channel_id\":\"\"}}", false, "dev")]
    [InlineData("{\"param_list\":{\"channel_id\":\"\"}}", true, "sdk-id")]
    [InlineData("{\"param_list\":{\"channel_id\":\"srv\"}}", true, "srv")]
    [InlineData("{\"param_list\":{\"channel_id\":\"srv\"}}", false, "srv")]
    [InlineData("{\"param_list\":{\"channel_id\":123}}", false, "123")]
    public void The_channel_id_prefers_the_server_then_the_sdk_then_the_asset(string? reply, bool needSdk, string expected)
    {
        using var host = new PlatformTestHost(WebGLPlatType.Android, needSdk);
        host.Android.ChannelId = "sdk-id";
        var tab = reply == null ? null : (Json.Analysis.JsonObject)Json.Analysis.JsonConvert.AnalysisJson(reply);
        // A null tab stands for a query that has had no reply yet, and GetChannelID has to cope
        // with it.
        WebGLChannelAgent.QueryContentTab = () => tab;
        Assert.Equal(expected, WebGLChannelAgent.GetChannelID());
    }

    [Fact]
    public void The_frame_rate_goes_to_the_weixin_host_or_the_engine()
    {
        // Each host lives in its own block, so the first is disposed before the second is built
        // over the same static state.
        using (var host = new PlatformTestHost(WebGLPlatType.Weixin))
        {
            WebGLChannelAgent.SetTargetFramerate(30);
            Assert.Equal(30, host.Weixin.PreferredFramesPerSecond);
            // 60 is the value neither side was asked to change. Both blocks check the other side
            // too, so a call that set both rates would fail.
            Assert.Equal(60, Application.TargetFrameRate);
            Assert.Contains("[WebGLChannelAgent] SetTargetFramerate 30", host.Lines());
        }
        using (var host = new PlatformTestHost(WebGLPlatType.Windows))
        {
            WebGLChannelAgent.SetTargetFramerate(45);
            Assert.Equal(45, Application.TargetFrameRate);
            Assert.Equal(60, host.Weixin.PreferredFramesPerSecond);
        }
    }

    [Fact]
    public void Without_sdk_login_answers_the_fixed_error_and_logout_an_empty_text()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Windows);
        WebGLChannelAgent.Login("{}"); // no callback: nothing happens
        var got = new List<string>();
        WebGLChannelAgent.LoginEvent = got.Add;
        WebGLChannelAgent.LogoutEvent = s => got.Add("out:" + s);
        WebGLChannelAgent.Login("{}");
        WebGLChannelAgent.Logout("u");
        // The login answer is compared as literal text; its member name has no quotes, so a strict
        // JSON parser would reject it. Logout does not pass on its argument: "u" goes in and the
        // event receives an empty text.
        Assert.Equal(new[] { "{error: \"Interface is invalid at editor mode\"}", "out:" }, got);
    }

    [Fact]
    public void Navigation_messages_dispatch_by_their_tag()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Web);
        var got = new List<string>();
        WebGLChannelAgent.LoginEvent = s => got.Add("login:" + s);
        WebGLChannelAgent.LoginEvent2 = s => got.Add("login2:" + s);
        WebGLChannelAgent.LogoutEvent = s => got.Add("logout:" + s);
        WebGLChannelAgent.FromJSCallbackEvent = a => got.Add("js:" + string.Join("|", a));
        // A message is a JSON array whose first element is the tag. For a known tag the event
        // receives only the second element.
        WebGLChannelAgent.OnNavigaCallBack("[\"LoginCallBack\",\"a\"]");
        WebGLChannelAgent.OnNavigaCallBack("[\"LoginCallBack2\",\"b\"]");
        WebGLChannelAgent.OnNavigaCallBack("[\"logoutCallBack\",\"c\"]");
        // Tags are case-sensitive. With a capital L this is not the known "logoutCallBack", so it
        // goes to the general event, which receives the whole array including the tag.
        WebGLChannelAgent.OnNavigaCallBack("[\"LogoutCallBack\",\"d\",\"e\"]");
        Assert.Equal(new[] { "login:a", "login2:b", "logout:c", "js:LogoutCallBack|d|e" }, got);
        Assert.Empty(host.Errors());
    }

    /// <summary>
    /// Five ways to be malformed: no JSON at all, elements that are not texts, no tag, an object in
    /// place of an array, and a known tag without the value it needs.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("[]")]
    [InlineData("{\"a\":\"b\"}")]
    [InlineData("[\"LoginCallBack\"]")]
    public void Bad_navigation_messages_are_dropped_with_an_error(string message)
    {
        using var host = new PlatformTestHost(WebGLPlatType.Web);
        int calls = 0;
        WebGLChannelAgent.LoginEvent = _ => calls++;
        WebGLChannelAgent.FromJSCallbackEvent = _ => calls++;
        WebGLChannelAgent.OnNavigaCallBack(message);
        Assert.Equal(0, calls);
        // Exactly one error is allowed per message, so a rejected message must not be logged at
        // two levels.
        Assert.Single(host.Errors());
    }

    [Fact]
    public void Empty_event_slots_are_skipped_quietly()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Web);
        // No event has been assigned, so both the known tag and the unknown one find an empty
        // slot. That is a normal state and must not be logged as an error, unlike a malformed
        // message.
        WebGLChannelAgent.OnNavigaCallBack("[\"LoginCallBack\",\"a\"]");
        WebGLChannelAgent.OnNavigaCallBack("[\"other\",\"a\"]");
        Assert.Empty(host.Errors());
    }
}

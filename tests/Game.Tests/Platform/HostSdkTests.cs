using Glimr.WebGL;
using QzSDK;
using Vexa;
using Vexa.Platform;

namespace Game.Tests.Platform;

public sealed class HostSdkTests
{
    /// <summary>
    /// Evaluated at each use instead of stored, because PlatformTestHost resets the singleton
    /// between tests.
    /// </summary>
    static QzSDKManagerHandler H => QzSDKManagerHandler.Instance;

    /// <summary>
    /// Builds the JSON text of a page answer. The res value is inserted as it is between quotes, so
    /// quotes inside it must already carry a backslash, as in the navigation answers below.
    /// </summary>
    static string Answer(string id, string type, string res) =>
        $"{{\"callbackId\":\"{id}\",\"type\":\"{type}\",\"res\":\"{res}\"}}";

    [Fact]
    public void Web_login_and_logout_round_trip_through_the_page_without_logging_the_token()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Web, needSdk: true);
        var got = new List<string>();
        WebGLChannelAgent.LoginEvent = got.Add;
        WebGLChannelAgent.LogoutEvent = s => got.Add("logout:" + s);
        // Nothing in the test registers this callback: start-up in the host's constructor has
        // already done so when the SDK is on.
        Assert.Equal("navigaCallBack", host.Page.NavigationCallbackId);

        WebGLChannelAgent.Login("{\"user\":1}");
        Assert.Empty(got); // the page answers with a message, delivered at the next frame
        HeadlessEngine.Step();
        WebGLChannelAgent.Logout("u");
        HeadlessEngine.Step();

        // The listener receives the full token; only the logged text is masked, as the checks
        // below show.
        Assert.Equal(new[] { "{\"uid\":\"20001\",\"token\":\"page-token-0001\"}", "logout:ok" }, got);
        // The part after the comma is the callback id. It is empty here because login and logout
        // answers return through the standing navigation callback, not through one of their own.
        Assert.Contains("JS_Qz_PostFunMessage(call_login, )", host.Page.Calls);
        Assert.Contains("JS_Qz_PostFunMessage(call_logout, )", host.Page.Calls);
        Assert.DoesNotContain(host.Lines(), l => l.Contains("page-token", StringComparison.Ordinal));
        Assert.Contains("SDK OnNavigaCallBack:[\"LoginCallBack\",\"***\"]", host.Lines());
        Assert.True(H.HasPending("navigaCallBack")); // "complete" keeps the navigation callback
    }

    [Fact]
    public void The_first_navigation_callback_stays()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Web, needSdk: true);
        var got = new List<string>();
        // Start-up has already taken the navigation slot, so this callback is ignored. The first
        // answer below therefore adds nothing, as FromJSCallbackEvent is not set yet; the second
        // arrives as the array x, y.
        H.SetNavigaCallBack(s => got.Add("second " + s));
        H.GetQzCallbackResult(Answer("navigaCallBack", "complete", "[\\\"x\\\",\\\"y\\\"]"));
        WebGLChannelAgent.FromJSCallbackEvent = a => got.Add("first " + string.Join("|", a));
        H.GetQzCallbackResult(Answer("navigaCallBack", "complete", "[\\\"x\\\",\\\"y\\\"]"));
        Assert.Equal(new[] { "first x|y" }, got);
    }

    [Fact]
    public void Answers_complete_keep_delete_drop_and_others_call_once_then_drop()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Web, needSdk: true);
        var got = new List<string>();
        H.PostFunMessage("f", "a", s => got.Add("A " + s));
        H.PostFunMessage("g", "b", s => got.Add("B " + s));
        // Ids are generated, so they are read back from the recorded calls: the slice takes what
        // lies between the comma with its space and the closing bracket.
        var ids = host.Page.Calls.Where(c => c.StartsWith("JS_Qz_PostFunMessage(f", StringComparison.Ordinal) || c.StartsWith("JS_Qz_PostFunMessage(g", StringComparison.Ordinal))
            .Select(c => c[(c.IndexOf(", ", StringComparison.Ordinal) + 2)..^1]).ToArray();
        Assert.Equal(2, ids.Length);
        SceneMessenger.Clear(); // the page's own answers are not wanted here

        // For the first id, "complete" delivers 1 and 2 and keeps the callback, "fail" delivers 3
        // and removes it, so 4 finds nobody. For the second, "delete" removes the callback without
        // calling it, so 6 is lost. An unknown id is ignored without an error.
        H.GetQzCallbackResult(Answer(ids[0], "complete", "1"));
        H.GetQzCallbackResult(Answer(ids[0], "complete", "2"));
        H.GetQzCallbackResult(Answer(ids[0], "fail", "3"));
        H.GetQzCallbackResult(Answer(ids[0], "complete", "4"));
        H.GetQzCallbackResult(Answer(ids[1], "delete", "5"));
        H.GetQzCallbackResult(Answer(ids[1], "success", "6"));
        H.GetQzCallbackResult(Answer("unknown", "success", "7"));
        Assert.Equal(new[] { "A 1", "A 2", "A 3" }, got);
        Assert.Equal(1, H.PendingCount); // only the navigation callback
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void Generated_ids_are_fresh_and_a_message_without_callback_stores_nothing()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Web, needSdk: true);
        H.PostFunMessage("f", "a", _ => { });
        H.PostFunMessage("f", "b", _ => { });
        // The baseline already holds the navigation callback and the two posts above, so only
        // differences from it are compared.
        int before = H.PendingCount;
        H.PostFunMessage("f", "c", null);
        Assert.Equal(before, H.PendingCount);
        H.PostFunMessage("f", "d", _ => { });
        Assert.Equal(before + 1, H.PendingCount);
        var ids = host.Page.Calls.Where(c => c.StartsWith("JS_Qz_PostFunMessage(f", StringComparison.Ordinal))
            .Select(c => c[(c.IndexOf(", ", StringComparison.Ordinal) + 2)..^1]).ToList();
        Assert.Equal("", ids[2]);
        // Four posts were recorded and the one without a callback has an empty id, which leaves
        // three ids that must differ from each other.
        Assert.Equal(3, ids.Where(i => i.Length > 0).Distinct().Count());
        Assert.All(ids.Where(i => i.Length > 0), i => Assert.True(double.TryParse(i, System.Globalization.CultureInfo.InvariantCulture, out _)));
    }

    [Fact]
    public void Without_sdk_only_the_clipboard_works()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Web, needSdk: false);
        var got = new List<string>();
        H.SetNavigaCallBack(got.Add);
        H.PostFunMessage("f", "a", got.Add);
        H.copyToClipboard("hello", s => got.Add("clip " + s));
        // Of the three calls above only the copy stored its callback; the navigation and message
        // calls left nothing pending and did not reach the page.
        Assert.Equal(1, H.PendingCount);
        H.GetQzCallbackResult(Answer("JS_Qz_CopyToClipboard", "success", "x"));
        Assert.Empty(got); // answers are ignored without SDK
        Assert.Equal("hello", host.Page.Clipboard);
        Assert.DoesNotContain(host.Page.Calls, c => c.StartsWith("JS_Qz_PostFunMessage", StringComparison.Ordinal) || c.StartsWith("JS_Qz_SetNavigaCallBack", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_clipboard_callback_while_one_is_pending_is_dropped()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Web, needSdk: true);
        var got = new List<string>();
        // Copies share the fixed id JS_Qz_CopyToClipboard, so a second callback has no slot while
        // the first is pending. Both texts still reach the page, which is why the clipboard ends
        // as "b"; the first answer uses up the callback and the second finds none.
        H.copyToClipboard("a", s => got.Add("first " + s));
        H.copyToClipboard("b", s => got.Add("second " + s));
        HeadlessEngine.Step(); // the page answered both copies with "success"
        Assert.Equal(new[] { "first copy:ok" }, got);
        Assert.Equal("b", host.Page.Clipboard);
    }

    [Fact]
    public void The_page_reaches_the_handler_by_object_name_and_bad_answers_are_logged()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Web, needSdk: true);
        Assert.Equal("QzSDKManagerHandler", H.SceneObject.Name);
        Assert.Same(SceneManager.PersistentScene, H.SceneObject.Scene);
        // Send returns true when the object and method were found, even though the handler could
        // only log the broken JSON. It returns false for a missing method. The page addresses both
        // by these strings, so renaming either breaks the bridge.
        Assert.True(SceneMessenger.Send("QzSDKManagerHandler", "GetQzCallbackResult", "{broken"));
        Assert.Single(host.Errors());
        Assert.False(SceneMessenger.Send("QzSDKManagerHandler", "NoSuchMethod", ""));
    }

    [Fact]
    public void Sdk_configuration_is_parsed_and_cached_and_an_empty_one_is_logged()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Web, needSdk: true);
        // Null and empty text both return null, and the flags at the end of the message tell them
        // apart: True:False for null, False:True for empty.
        host.Page.SdkConfig = null;
        Assert.Null(H.GetSdkConfig());
        host.Page.SdkConfig = "";
        Assert.Null(H.GetSdkConfig());
        Assert.Equal(new[]
        {
            "[QzSDKManagerHandler] 获取到的Json为空，请检查True:False:",
            "[QzSDKManagerHandler] 获取到的Json为空，请检查False:True:",
        }, host.Errors());
        host.Page.SdkConfig = "{\"pkg\":\"2.0\"}";
        var cfg = H.GetSdkConfig();
        Assert.Equal("2.0", cfg!["pkg"]!.ToString());
        host.Page.SdkConfig = "{\"pkg\":\"3.0\"}";
        // The page now offers 3.0, yet the same object comes back, because the first successful
        // parse is kept. The two failed reads before it were not.
        Assert.Same(cfg, H.GetSdkConfig());
    }

    [Fact]
    public void An_unreadable_sdk_configuration_is_logged_and_not_cached()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Web, needSdk: true);
        // JSON that breaks off gives null and one logged error. The failure is not remembered, so
        // the next call asks the page again and succeeds.
        host.Page.SdkConfig = "{\"pkg\":";
        Assert.Null(H.GetSdkConfig());
        Assert.Single(host.Errors());
        host.Page.SdkConfig = "{\"pkg\":\"1\"}";
        Assert.NotNull(H.GetSdkConfig());
    }

    [Fact]
    public void The_app_builds_page_is_inert_and_answers_the_built_in_configuration_from_settings()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Android);
        Assert.IsType<InertHostPage>(HostPage.Current);
        var cfg = H.GetSdkConfig()!;
        var names = cfg.Keys.ToArray();
        // The sequences are compared in order, so the built-in configuration must keep its keys in
        // this order, not just contain them.
        Assert.Equal(new[] { "pkg", "channelid", "queryUrl", "loadingImgUrl", "loginImgUrl", "logoImgUrl", "data" }, names);
        Assert.Equal("zqv", cfg["channelid"]!.ToString());
        Assert.EndsWith("/zqv/query.php", cfg["queryUrl"]!.ToString());
        Assert.EndsWith("/qn25/cn/h5/adapter/StreamingAssets/default/loading.jpg", cfg["loadingImgUrl"]!.ToString());
        var data = (Json.Analysis.JsonObject)cfg["data"]!;
        string quick = data["quickChannelCode"]!.ToString();
        Assert.Matches("^[0-9]{4}$", quick);
        Assert.Equal(QzSdkSettings.Current.QuickChannelCode, quick);
        Assert.Matches("^[0-9]{4}$", data["abc"]!.ToString());
    }

    [Fact]
    public void Sdk_codes_are_settings_that_a_packaged_file_can_change()
    {
        // A fresh directory name keeps runs apart. The assets path is process-wide and no
        // PlatformTestHost restores it here, so the finally block puts it back before deleting the
        // directory.
        string dir = Path.Combine(Path.GetTempPath(), "vexa-qz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string before = Application.StreamingAssetsPath;
        try
        {
            File.WriteAllText(Path.Combine(dir, QzSdkSettings.FileName), "{\"quickChannelCode\":\"4321\",\"channelid\":\"c2\"}");
            Application.StreamingAssetsPath = dir;
            var s = QzSdkSettings.Load();
            Assert.Equal(("4321", "c2"), (s.QuickChannelCode, s.ChannelId));
            // The file does not mention this code, so the loaded settings must keep the default
            // that a new QzSdkSettings has.
            Assert.Equal(new QzSdkSettings().Abc, s.Abc);
        }
        finally
        {
            Application.StreamingAssetsPath = before;
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Query_data_web_view_and_drux_messages_reach_the_page()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Web, needSdk: true);
        H.SetQueryData("q=1");
        H.OpenWebView("http://x");
        H.SetDruxMsg("note");
        // Single throws unless exactly one address and one message arrived, so a duplicate
        // delivery fails here as well.
        Assert.Equal(("q=1", "http://x", "note"), (host.Page.LastQueryData, host.Page.OpenedUrls.Single(), host.Page.DruxMessages.Single()));
    }

    [Fact]
    public void Drux_messages_go_to_the_page_only_on_the_web_host()
    {
        // The SDK is switched on here too, so it is the host type that holds the message back.
        using var host = new PlatformTestHost(WebGLPlatType.Weixin, needSdk: true);
        H.SetDruxMsg("note");
        Assert.Empty(host.Page.DruxMessages);
    }

    /// <summary>
    /// Masking goes by the key, not the value: names such as access_token and sessionKey match,
    /// while the word token as a plain value stays. The number 12345 becomes a quoted mask, and
    /// JSON nested in a string is masked up to its real closing quote, even when the secret
    /// contains an escaped one.
    /// </summary>
    [Theory]
    [InlineData("{\"token\":\"abc\",\"uid\":\"1\"}", "{\"token\":\"***\",\"uid\":\"1\"}")]
    [InlineData("{\"access_token\": \"abc\", \"sign\":12345}", "{\"access_token\": \"***\", \"sign\":\"***\"}")]
    [InlineData("[\"x\",\"{\\\"sessionKey\\\":\\\"s3cr\\\\\\\"et\\\",\\\"n\\\":1}\"]", "[\"x\",\"{\\\"sessionKey\\\":\\\"***\\\",\\\"n\\\":1}\"]")]
    [InlineData("{\"name\":\"token\"}", "{\"name\":\"token\"}")]
    public void Secrets_are_masked_in_logged_texts(string text, string expected)
    {
        Assert.Equal(expected, LogRedaction.Redact(text));
    }
}

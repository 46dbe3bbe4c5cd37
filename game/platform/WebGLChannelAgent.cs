using Corvane;
using Glimr.WebGL;
using Json.Analysis;
using QzSDK;
using Vexa;
using Vexa.Script;

/// <summary>
/// Which host the client runs on (app, WeChat mini-game, web page), the channel id, the start-up query URLs,
/// the frame-rate target, and the host SDK's login and logout exchange with its four script-facing events.
/// </summary>
[LuaBind]
public static class WebGLChannelAgent
{
    const string NoSdkLoginAnswer = "{error: \"Interface is invalid at editor mode\"}";

    public static WebGLPlatSetting? platSetting;

    public static Action<string>? LoginEvent;
    public static Action<string>? LoginEvent2;
    public static Action<string>? LogoutEvent;
    public static Action<string[]>? FromJSCallbackEvent;

    /// <summary>
    /// The start-up query reply once one is loaded, or none; installed by the start-up object, whose reply's
    /// param_list.channel_id overrides every other channel id.
    /// </summary>
    [LuaHide]
    public static Func<JsonObject?>? QueryContentTab { get; set; }

    // Answers while the settings asset is missing: the defaults, rather than a crash on every host question.
    static readonly WebGLPlatSetting missingSetting = new();

    static WebGLPlatSetting Setting => platSetting ?? missingSetting;

    public static void Initialize()
    {
        // The Android callback pump must run before the first Java callback can arrive.
        SdkScheduler.Initialize();
        platSetting = WebGLPlatSetting.ResourceLoader();
        if (platSetting == null)
        {
            Log.Error("[WebGLChannelAgent] Error! 没有找到WebGLPlatSetting");
            return;
        }
        Log.Info($"[WebGLChannelAgent] Initialize Scucess! {platSetting.GetInfo()}");
        QzSDKManagerHandler.Instance.SetNavigaCallBack(OnNavigaCallBack);
    }

    public static bool IsWeixin() => Setting.platType == WebGLPlatType.Weixin;

    public static bool IsWeb() => Setting.platType == WebGLPlatType.Web;

    public static bool IsApp() => (uint)(Setting.platType - WebGLPlatType.Android) < 3u;

    public static bool NeedSDK() => Setting.needSDK;

    public static WebGLPlatType GetPlatType() => Setting.platType;

    public static string GetInitUrl() => NeedSDK() ? ChannelAgent.GetInitUrl() ?? string.Empty : Setting.queryUrl ?? string.Empty;

    public static string GetQueryUrl(int queryIndex)
    {
        string[] entries = GetInitUrl().Split(',');
        if (queryIndex < 0 || queryIndex >= entries.Length)
            return string.Empty;
        string entry = entries[queryIndex];
        string plat = GetChannelID() ?? string.Empty;
        string pkg = GetPkg() ?? string.Empty;
        string data = GetSdkConfigData() ?? string.Empty;
        string device = DeviceTool.GetDeviceID() ?? string.Empty;
        if (entry.Contains('?'))
        {
            return entry.Replace("{{plat}}", plat, StringComparison.Ordinal)
                .Replace("{{pkg}}", pkg, StringComparison.Ordinal)
                .Replace("{{asset}}", string.Empty, StringComparison.Ordinal)
                .Replace("{{device}}", device, StringComparison.Ordinal)
                .Replace("{{os}}", "android", StringComparison.Ordinal)
                .Replace("{{speed}}", string.Empty, StringComparison.Ordinal)
                .Replace("{{data}}", data, StringComparison.Ordinal);
        }
        return $"{entry}?os=android&plat={plat}&pkg={pkg}&data={data}&device={device}";
    }

    [LuaHide]
    public static string GetPkg() => NeedSDK() ? Application.Version : string.Empty;

    [LuaHide]
    public static string GetSdkConfigData() =>
        NeedSDK() ? StringUtil.ToBase64Str(ChannelAgent.GetInitData() ?? string.Empty) : string.Empty;

    public static string GetChannelID()
    {
        string? reply = QueryContentTab?.Invoke()?.GetValue("param_list", "channel_id")?.ToString();
        if (!string.IsNullOrEmpty(reply))
            return reply;
        if (NeedSDK())
            return ChannelAgent.GetChannelID() ?? string.Empty;
        return Setting.channelId;
    }

    public static void SetTargetFramerate(int fps)
    {
        Log.Info($"[WebGLChannelAgent] SetTargetFramerate {fps}");
        if (IsWeixin())
            WeixinHost.Current.SetPreferredFramesPerSecond(fps);
        else
            Application.TargetFrameRate = fps;
    }

    public static void Login(string userInfoJson)
    {
        if (NeedSDK())
            QzSDKManagerHandler.Instance.PostFunMessage("call_login", userInfoJson, null);
        else
            LoginEvent?.Invoke(NoSdkLoginAnswer);
    }

    public static void Logout(string userInfo)
    {
        if (NeedSDK())
            QzSDKManagerHandler.Instance.PostFunMessage("call_logout", userInfo, null);
        else
            LogoutEvent?.Invoke(string.Empty);
    }

    /// <summary>The host SDK's navigation callback: a JSON array of strings whose first item is a tag.</summary>
    [LuaHide]
    public static void OnNavigaCallBack(string infoStr)
    {
        string[]? items = ReadItems(infoStr);
        // Login answers carry account tokens: the logged copy has them masked.
        string logged = items != null ? JsonText.WriteStringArray(RedactItems(items)) : LogRedaction.Redact(infoStr);
        Log.Info($"SDK OnNavigaCallBack:{logged}");
        if (items == null || items.Length == 0)
        {
            Log.Error($"[WebGLChannelAgent] OnNavigaCallBack, not an array of strings: {logged}");
            return;
        }
        string tag = items[0];
        switch (tag)
        {
            case "LoginCallBack":
            case "LoginCallBack2":
            case "logoutCallBack":
                if (items.Length < 2)
                {
                    Log.Error($"[WebGLChannelAgent] OnNavigaCallBack, {tag} without a result: {logged}");
                    return;
                }
                var slot = tag == "LoginCallBack" ? LoginEvent : tag == "LoginCallBack2" ? LoginEvent2 : LogoutEvent;
                slot?.Invoke(items[1]);
                break;
            default:
                FromJSCallbackEvent?.Invoke(items);
                break;
        }
    }

    static string[]? ReadItems(string infoStr)
    {
        if (string.IsNullOrEmpty(infoStr))
            return null;
        try
        {
            var list = JsonUtil.FromJson<List<string?>>(infoStr);
            if (list == null)
                return null;
            var items = new string[list.Count];
            for (int i = 0; i < items.Length; i++)
                items[i] = list[i] ?? string.Empty;
            return items;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    static string[] RedactItems(string[] items)
    {
        // A login result may be a bare token: it is masked whole; other messages only lose their secret members.
        bool login = items.Length > 0 && items[0] is "LoginCallBack" or "LoginCallBack2";
        var copy = new string[items.Length];
        for (int i = 0; i < items.Length; i++)
            copy[i] = i > 0 && login ? LogRedaction.Mask : LogRedaction.Redact(items[i]);
        return copy;
    }

    /// <summary>Back to a fresh process state (tests).</summary>
    internal static void ResetForTests()
    {
        platSetting = null;
        LoginEvent = null;
        LoginEvent2 = null;
        LogoutEvent = null;
        FromJSCallbackEvent = null;
        QueryContentTab = null;
    }
}

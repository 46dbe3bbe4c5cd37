using System.Text;
using Vexa.Platform;

namespace Glimr.WebGL.StandIn;

/// <summary>
/// An in-process host page with its SDK, for the desktop and tests. It answers the client's page functions
/// the way the page does: results come back as messages to the scene object "QzSDKManagerHandler", and the
/// user's touches as messages to "JsToVexa", delivered on the main thread at the start of the next frame.
/// </summary>
public sealed class StandInHostPage : IHostPage
{
    public const string HandlerObject = "QzSDKManagerHandler";
    public const string TouchObject = "JsToVexa";

    readonly List<string> calls = new();
    int loginCount;

    /// <summary>The page's platform id: 0 a PC page, 1 a phone page on Android, 2 on an iPhone.</summary>
    public int PlatformNameId { get; set; }

    public float DevicePixelRatio { get; private set; }

    /// <summary>The SDK configuration text; null makes the page answer nothing.</summary>
    public string? SdkConfig { get; set; } = QzSDK.QzSdkSettings.Current.ToConfigJson();

    public string? NavigationCallbackId { get; private set; }

    public string Clipboard { get; private set; } = string.Empty;

    public string LastQueryData { get; private set; } = string.Empty;

    public List<string> OpenedUrls { get; } = new();

    public List<string> DruxMessages { get; } = new();

    /// <summary>The token of the last login the page answered.</summary>
    public string LastToken { get; private set; } = string.Empty;

    /// <summary>Every page function called, as "name(arg, ...)".</summary>
    public IReadOnlyList<string> Calls => calls;

    public void JS_Qz_SetNavigaCallBack(string callbackId)
    {
        calls.Add($"JS_Qz_SetNavigaCallBack({callbackId})");
        NavigationCallbackId = callbackId;
    }

    public void JS_Qz_SetQueryData(string msg)
    {
        calls.Add($"JS_Qz_SetQueryData({msg})");
        LastQueryData = msg;
    }

    public void JS_Qz_PostFunMessage(string type, string arg, string callbackId)
    {
        calls.Add($"JS_Qz_PostFunMessage({type}, {callbackId})");
        switch (type)
        {
            case "call_login":
                loginCount++;
                LastToken = $"page-token-{loginCount:D4}";
                Navigate("LoginCallBack", $"{{\"uid\":\"{20000 + loginCount}\",\"token\":\"{LastToken}\"}}");
                break;
            case "call_logout":
                Navigate("logoutCallBack", "ok");
                break;
            default:
                if (callbackId.Length > 0)
                    Answer(callbackId, "success", $"{type}:ok");
                break;
        }
    }

    public string? JS_Qz_GetSdkConfig()
    {
        calls.Add("JS_Qz_GetSdkConfig()");
        return SdkConfig;
    }

    public void JS_Qz_CopyToClipboard(string txt, string callbackId)
    {
        calls.Add($"JS_Qz_CopyToClipboard({txt}, {callbackId})");
        Clipboard = txt;
        Answer(callbackId, "success", "copy:ok");
    }

    public void JS_Qz_OpenWebView(string urls)
    {
        calls.Add($"JS_Qz_OpenWebView({urls})");
        OpenedUrls.Add(urls);
    }

    public void JS_Qz_SetDruxMsg(string msg)
    {
        calls.Add($"JS_Qz_SetDruxMsg({msg})");
        DruxMessages.Add(msg);
    }

    public int WebJS_GetPlatformNameId() => PlatformNameId;

    public void WebJS_SetDevicePixelRatio(float scale) => DevicePixelRatio = scale;

    public float WebJS_GetDevicePixelRatio() => DevicePixelRatio;

    /// <summary>The SDK sends a navigation message: a JSON array of strings, tag first.</summary>
    public void Navigate(params string[] items)
    {
        if (NavigationCallbackId == null)
            return;
        Answer(NavigationCallbackId, "complete", JsonText.WriteStringArray(items));
    }

    /// <summary>The SDK answers a callback id.</summary>
    public void Answer(string callbackId, string type, string res)
    {
        var sb = new StringBuilder();
        sb.Append("{\"callbackId\":");
        JsonText.AppendQuoted(sb, callbackId);
        sb.Append(",\"type\":");
        JsonText.AppendQuoted(sb, type);
        sb.Append(",\"res\":");
        JsonText.AppendQuoted(sb, res);
        sb.Append('}');
        SceneMessenger.Post(HandlerObject, "GetQzCallbackResult", sb.ToString());
    }

    /// <summary>The user touches the page: "id,x,y" triples for OnTouchStart, OnTouchMove, OnTouchEnd or OnTouchCancel.</summary>
    public void SimulateTouch(string method, string triples) => SceneMessenger.Post(TouchObject, method, triples);
}

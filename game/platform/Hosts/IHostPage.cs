namespace Glimr.WebGL;

/// <summary>
/// The functions of the host web page and its SDK that the client calls by name. A page build gets them
/// from the page; the app build's page is inert; the desktop has a stand-in page.
/// </summary>
public interface IHostPage
{
    void JS_Qz_SetNavigaCallBack(string callbackId);

    void JS_Qz_SetQueryData(string msg);

    void JS_Qz_PostFunMessage(string type, string arg, string callbackId);

    /// <summary>The SDK configuration JSON, or null when the page has none.</summary>
    string? JS_Qz_GetSdkConfig();

    void JS_Qz_CopyToClipboard(string txt, string callbackId);

    void JS_Qz_OpenWebView(string urls);

    void JS_Qz_SetDruxMsg(string msg);

    int WebJS_GetPlatformNameId();

    void WebJS_SetDevicePixelRatio(float scale);

    float WebJS_GetDevicePixelRatio();
}

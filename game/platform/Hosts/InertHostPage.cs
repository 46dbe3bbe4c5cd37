namespace Glimr.WebGL;

/// <summary>The page of the app build: every function does nothing; the SDK configuration is the built-in one.</summary>
public sealed class InertHostPage : IHostPage
{
    public void JS_Qz_SetNavigaCallBack(string callbackId)
    {
    }

    public void JS_Qz_SetQueryData(string msg)
    {
    }

    public void JS_Qz_PostFunMessage(string type, string arg, string callbackId)
    {
    }

    public string? JS_Qz_GetSdkConfig() => QzSDK.QzSdkSettings.Current.ToConfigJson();

    public void JS_Qz_CopyToClipboard(string txt, string callbackId)
    {
    }

    public void JS_Qz_OpenWebView(string urls)
    {
    }

    public void JS_Qz_SetDruxMsg(string msg)
    {
    }

    public int WebJS_GetPlatformNameId() => 0;

    public void WebJS_SetDevicePixelRatio(float scale)
    {
    }

    public float WebJS_GetDevicePixelRatio() => 0;
}

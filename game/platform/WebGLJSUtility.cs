using Glimr.WebGL;
using Vexa.Script;

/// <summary>Page-side utility functions of the web-page host.</summary>
[LuaBind]
public static class WebGLJSUtility
{
    [LuaHide]
    public static int WebJS_GetPlatformNameId() => HostPage.Current.WebJS_GetPlatformNameId();

    public static void WebJS_SetDevicePixelRatio(float scale) => HostPage.Current.WebJS_SetDevicePixelRatio(scale);

    public static float WebJS_GetDevicePixelRatio() => HostPage.Current.WebJS_GetDevicePixelRatio();

    /// <summary>The page's platform name from its id: 1 a phone page on Android, 2 on an iPhone, anything else a PC page.</summary>
    public static string GetPlatformName() => WebJS_GetPlatformNameId() switch
    {
        1 => WebGLDevice.PlatformName.androidWeb,
        2 => WebGLDevice.PlatformName.iosWeb,
        _ => WebGLDevice.PlatformName.pcWeb,
    };
}

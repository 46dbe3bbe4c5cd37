using System.Globalization;
using Vexa;
using Vexa.Platform;
using Vexa.Script;

namespace Corvane;

/// <summary>Device facts and control through the app library: device id, network, brightness, notch, package update.</summary>
[LuaBind]
public static class DeviceTool
{
    [LuaHide]
    public const string JavaClassName = "com.corvane.android.DeviceTool";

    static JavaClass? javaClass;

    static JavaClass Class => javaClass ??= JavaBridge.FindClass(JavaClassName);

    public static string GetDeviceID() => Class.CallStatic<string>("getDeviceID");

    public static bool GetNetworkAccessibility() => Class.CallStatic<bool>("getNetworkAccessibility");

    public static void Quit() => Class.CallStatic("finish");

    public static void SetScreenBrightness(float brightness) => Class.CallStatic("setScreenBrightness", brightness);

    public static float GetScreenBrightness() => Class.CallStatic<float>("getScreenBrightness");

    public static bool UpdateApk(string data) => Class.CallStatic<bool>("UpdateApk", data);

    /// <summary>
    /// The safe area from the notch information "x_y_width_height_resWidth_resHeight". Too few parts, or
    /// parts that are not numbers, give a zero rectangle and a zero resolution.
    /// </summary>
    [LuaHide]
    public static void GetScreenSafeAreaFix(out Rect rect, out int resolution_width, out int resolution_height)
    {
        resolution_width = 0;
        resolution_height = 0;
        rect = default;
        string? info = Class.CallStatic<string?>("getNotchScreenInfo");
        if (string.IsNullOrEmpty(info))
            return;
        string[] parts = info.Split('_');
        if (parts.Length < 6)
            return;
        var culture = CultureInfo.CurrentCulture;
        if (!float.TryParse(parts[0], NumberStyles.Float, culture, out float x)
            || !float.TryParse(parts[1], NumberStyles.Float, culture, out float y)
            || !float.TryParse(parts[2], NumberStyles.Float, culture, out float w)
            || !float.TryParse(parts[3], NumberStyles.Float, culture, out float h)
            || !int.TryParse(parts[4], NumberStyles.Integer, culture, out int rw)
            || !int.TryParse(parts[5], NumberStyles.Integer, culture, out int rh))
            return;
        rect = new Rect(x, y, w, h);
        resolution_width = rw;
        resolution_height = rh;
    }

    internal static void ResetForTests() => javaClass = null;
}

/*
 * Settles one platform name at start-up and answers device questions by comparing against it.
 * Initialize takes the name from the WeChat system info, the page's script utility or the engine,
 * depending on WebGLChannelAgent, whose settings must therefore be loaded first. Until then the
 * name is empty and the web and mobile checks answer false. The WeChat system info is cached and
 * shared by the safe area, benchmark and system queries. On WeChat, the host's show and hide
 * events also drive the screen-on request and the script's focus callback.
 */
using Corvane;
using Glimr.WebGL;
using Vexa;
using Vexa.Script;

/// <summary>
/// Facts about the device, settled once at start-up into one platform name (low memory, compressed bundles,
/// mobile web follow from it), the screen safe area, and the WeChat host's device services.
/// </summary>
[LuaBind]
public static class WebGLDevice
{
    /// <summary>The platform names the facade settles on.</summary>
    public static class PlatformName
    {
        public const string WxWindows = "windows";
        public const string WxDevTools = "WxDevTools";
        /// <summary>
        /// WxAndroid and Android are the same text, so the name alone cannot tell the WeChat host
        /// from the app; WebGLChannelAgent has to be asked as well. The two iOS names differ only
        /// in case, and the comparisons are case-sensitive.
        /// </summary>
        public const string WxAndroid = "android";
        public const string WxIOS = "ios";
        public const string Android = "android";
        public const string iOS = "iOS";
        public const string WindowsEditor = "WindowsEditor";
        public const string androidWeb = "androidWeb";
        public const string iosWeb = "iosWeb";
        public const string pcWeb = "pcWeb";
    }

    static WxSystemInfo? systemInfo;
    public static string platform = string.Empty;
    static bool isInitialized;

    /// <summary>Focus callback for the WeChat host's show and hide notifications; empty unless a script sets it.</summary>
    [LuaHide]
    public static Action<bool>? luaFocus;

    static readonly Action onShow = OnShow;
    static readonly Action onHide = OnHide;

    public static void Initialize()
    {
        // Set before the work starts, so IsInitialized reports that this method was entered, not
        // that it finished.
        isInitialized = true;
        if (WebGLChannelAgent.IsWeixin())
        {
            var info = GetWxSystemInfo();
            // Assigned before the lines below because GetScreenSafeArea, IsUseDXT and IsLowMem
            // branch on it.
            platform = info.platform ?? string.Empty;
            GetScreenSafeArea(out Rect rect, out int w, out int h);
            Log.Info($"safeWidth={info.safeArea.width},safeHeight={info.safeArea.height},left={info.safeArea.left},right={info.safeArea.right},screenWidth={w},screenHeight={h},landscape");
            Log.Info($"[WebGLDevice] Weixin Initialize, platform={platform}, {rect}, {w}, {h}, dxt={IsUseDXT()}, lowmen={IsLowMem()}");
            var host = WeixinHost.Current;
            // Removing first keeps a repeated Initialize at one subscription; removing a handler
            // that is not there does nothing.
            host.Show -= onShow;
            host.Hide -= onHide;
            host.Show += onShow;
            host.Hide += onHide;
            if (platform != PlatformName.WxWindows)
                KeepScreenOn();
        }
        else if (WebGLChannelAgent.IsWeb())
        {
            platform = WebGLJSUtility.GetPlatformName();
            Log.Info($"[WebGLDevice] Web Initialize, platform={platform} ");
        }
        else
        {
            platform = Application.Platform.ToString();
            Log.Info($"[WebGLDevice] Initialize, platform={platform}");
        }
    }

    public static bool IsInitialized() => isInitialized;

    public static bool IsUseDXT() => WebGLChannelAgent.IsWeixin() && platform == PlatformName.WxWindows;

    /// <summary>
    /// The host is asked first because the two name sets differ. Android counts as low memory
    /// neither in WeChat nor on a page.
    /// </summary>
    public static bool IsLowMem() => WebGLChannelAgent.IsWeixin()
        ? platform is PlatformName.WxWindows or PlatformName.WxIOS
        : platform is PlatformName.iosWeb or PlatformName.pcWeb;

    /// <summary>
    /// Goes by the settled name, while WebGLChannelAgent.IsWeb goes by the settings, so the two can
    /// differ before Initialize has run.
    /// </summary>
    public static bool IsWeb() => platform is PlatformName.iosWeb or PlatformName.androidWeb or PlatformName.pcWeb;

    public static bool IsMobileWeb() => platform is PlatformName.iosWeb or PlatformName.androidWeb;

    public static bool IsPCWeb() => platform == PlatformName.pcWeb;

    public static bool IsCloudTest() => WebGLChannelAgent.IsWeixin() && WeixinHost.Current.IsCloudTest;

    [LuaHide]
    public static void GetScreenSafeArea(out Rect rect, out int resolution_width, out int resolution_height)
    {
        if (!WebGLChannelAgent.IsWeixin())
        {
            DeviceTool.GetScreenSafeAreaFix(out rect, out resolution_width, out resolution_height);
            return;
        }
        var info = GetWxSystemInfo();
        var safe = info.safeArea;
        // The casts drop any fraction, so a width of 812.5 becomes 812, and the insets below are
        // computed from the whole number.
        resolution_width = (int)info.screenWidth;
        resolution_height = (int)info.screenHeight;
        double left = safe.left;
        double width;
        if (platform != PlatformName.WxWindows)
        {
            // With no inset on the left, the one on the right is used for both sides, which keeps
            // the area centred. For a width of 812 and a right edge of 768, left becomes 44 and
            // the width 812 - 88 = 724.
            if (left == 0)
                left = resolution_width - safe.right;
            width = resolution_width - 2 * left;
        }
        else
        {
            // Here only the left inset is taken off: a width of 1000 with left 20 gives 980.
            width = resolution_width - left;
        }
        double height = platform == PlatformName.WxIOS ? info.screenHeight : safe.height;
        rect = new Rect((float)left, (float)safe.top, (float)width, (float)height);
    }

    /// <summary>
    /// Asks the host once and then answers from the cache, so changed screen values show only after
    /// ClearWxSystemInfo. It does not check the host type; callers do that, as GetBenchmarkLevel
    /// does.
    /// </summary>
    public static WxSystemInfo GetWxSystemInfo() => systemInfo ??= WeixinHost.Current.GetSystemInfoSync();

    public static void ClearWxSystemInfo() => systemInfo = null;

    public static string GetWxSystem() => GetWxSystemInfo().system;

    public static string GetWxPlatform() => GetWxSystemInfo().platform;

    public static int GetBenchmarkLevel() => WebGLChannelAgent.IsWeixin() ? (int)GetWxSystemInfo().benchmarkLevel : 0;

    public static void GetWxBatteryInfo(Action<string>? complete, Action<string>? fail, Action<double, bool, string>? success)
    {
        // The callbacks are optional, hence the null-conditional calls. The text passed to success
        // is fixed here and does not come from the host.
        WeixinHost.Current.GetBatteryInfo(
            b => success?.Invoke(b.Level, b.IsCharging, "getBatteryInfo:ok"),
            msg => fail?.Invoke(msg),
            msg => complete?.Invoke(msg));
    }

    /// <summary>The battery level of the host's synchronous call; 100 when the host answers nothing.</summary>
    public static double GetWxSystemBattery() => WeixinHost.Current.GetBatteryInfoSync()?.Level ?? 100;

    public static void WX_SetClipboardData(string copyStr, Action<bool>? fun)
    {
        // The host's failure message is dropped; the caller learns only true or false.
        WeixinHost.Current.SetClipboardData(copyStr, () => fun?.Invoke(true), _ => fun?.Invoke(false));
    }

    /// <summary>Removes a bad cached file of the WeChat host; elsewhere nothing.</summary>
    public static void DelFile(string fileName)
    {
        if (!WebGLChannelAgent.IsWeixin())
            return;
        string path = $"StreamingAssets/{fileName}";
        Log.Warning($"[WebGLDevice] DelFile 删除异常文件: {path}");
        WeixinHost.Current.RemoveCachedFile(path);
    }

    static void KeepScreenOn() =>
        WeixinHost.Current.SetKeepScreenOn(true, msg => Log.Error($"[WebGLDevice] SetKeepScreenOn Fail, {msg}"));

    static void OnShow()
    {
        // Requested on each show, not just at start-up, and before the script callback, so an
        // exception there cannot prevent it.
        if (platform != PlatformName.WxWindows)
            KeepScreenOn();
        luaFocus?.Invoke(true);
    }

    static void OnHide() => luaFocus?.Invoke(false);

    /// <summary>Back to a fresh process state (tests).</summary>
    internal static void ResetForTests()
    {
        // The system info can be cached without Initialize, so either sign leads to the removal;
        // in a fresh state WeixinHost.Current is not touched.
        if (systemInfo != null || isInitialized)
        {
            var host = WeixinHost.Current;
            host.Show -= onShow;
            host.Hide -= onHide;
        }
        systemInfo = null;
        platform = string.Empty;
        isInitialized = false;
        luaFocus = null;
    }
}

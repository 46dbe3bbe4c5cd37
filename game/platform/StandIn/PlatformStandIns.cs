using Vexa.Platform;

namespace Glimr.WebGL.StandIn;

/// <summary>
/// Puts the stand-in hosts in place for a platform type: the Java library for app builds, the host page for
/// page builds, the WeChat host for the mini-game build. The desktop uses the app build's set.
/// </summary>
public sealed class PlatformStandIns : IDisposable
{
    PlatformStandIns(WebGLPlatType type, AndroidStandIn android, StandInHostPage? page, WeixinHostStandIn weixin)
    {
        Type = type;
        Android = android;
        Page = page;
        Weixin = weixin;
    }

    public WebGLPlatType Type { get; }

    public AndroidStandIn Android { get; }

    /// <summary>The page of page builds; app builds keep the inert page.</summary>
    public StandInHostPage? Page { get; }

    public WeixinHostStandIn Weixin { get; }

    /// <summary>The desktop's hosts: those of the platform type the settings asset names (an app build by default).</summary>
    public static PlatformStandIns InstallForDesktop() => Install(WebGLPlatSetting.ResourceLoader()?.platType ?? WebGLPlatType.Windows);

    public static PlatformStandIns Install(WebGLPlatType type)
    {
        // The Java library answers on every host, as the device id is asked for on every host.
        var android = new AndroidStandIn();
        JavaBridge.Clear();
        android.Install();
        StandInHostPage? page = type is WebGLPlatType.Web or WebGLPlatType.Weixin ? new StandInHostPage() : null;
        HostPage.Current = page ?? (IHostPage)new InertHostPage();
        var weixin = new WeixinHostStandIn();
        WeixinHost.Current = weixin;
        return new PlatformStandIns(type, android, page, weixin);
    }

    public void Dispose()
    {
        Android.Dispose();
        JavaBridge.Clear();
        HostPage.Reset();
        WeixinHost.Reset();
    }
}

using Glimr.WebGL.StandIn;

namespace Glimr.WebGL;

/// <summary>The WeChat host in use; the desktop has the stand-in unless another is installed.</summary>
public static class WeixinHost
{
    static IWeixinHost? current;

    public static IWeixinHost Current
    {
        get => current ??= new WeixinHostStandIn();
        set => current = value ?? throw new ArgumentNullException(nameof(Current));
    }

    public static void Reset() => current = null;
}

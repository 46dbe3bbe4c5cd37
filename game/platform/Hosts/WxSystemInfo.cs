namespace Glimr.WebGL;

/// <summary>The WeChat host's system information, as far as the client reads it.</summary>
public sealed class WxSystemInfo
{
    public string platform = string.Empty;
    public string system = string.Empty;
    public double screenWidth;
    public double screenHeight;
    public double benchmarkLevel;
    public string deviceOrientation = string.Empty;
    public WxSafeArea safeArea = new();
}

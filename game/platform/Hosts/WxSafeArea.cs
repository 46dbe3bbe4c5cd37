namespace Glimr.WebGL;

/// <summary>The WeChat host's safe area in its screen units.</summary>
public sealed class WxSafeArea
{
    public double left;
    public double right;
    public double top;
    public double bottom;
    public double width;
    public double height;
}

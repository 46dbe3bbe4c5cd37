namespace Glimr.WebGL;

/// <summary>One battery answer of the WeChat host.</summary>
public readonly record struct WxBatteryInfo(double Level, bool IsCharging);

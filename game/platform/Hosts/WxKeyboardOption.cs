namespace Glimr.WebGL;

/// <summary>What the WeChat host's keyboard is opened with.</summary>
public readonly record struct WxKeyboardOption(string DefaultValue, int MaxLength, string ConfirmType, bool ConfirmHold, bool Multiple);

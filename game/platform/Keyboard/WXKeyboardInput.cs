using Vexa.Script;

/// <summary>Script-facing keyboard handle; nothing assigns <see cref="Instance"/>, so it reads as empty.</summary>
[LuaBind]
public sealed class WXKeyboardInput
{
    public static WXKeyboardInput? Instance { get; set; }
}

using Vexa.Platform;
using Vexa.Script;

namespace Corvane;

/// <summary>The device clipboard through the app library.</summary>
[LuaBind]
public static class ClipboardTool
{
    [LuaHide]
    public const string JavaClassName = "com.corvane.android.ClipboardTool";

    static JavaClass? javaClass;

    static JavaClass Class => javaClass ??= JavaBridge.FindClass(JavaClassName);

    public static void CopyTextToClipboard(string text) => Class.CallStatic("copyTextToClipboard", text);

    public static string GetTextClipboard() => Class.CallStatic<string>("getTextClipboard");

    internal static void ResetForTests() => javaClass = null;
}

/*
 * Calls the Java class's static open method with the URL, finding the class on the first call and
 * keeping it for later ones.
 */
using Vexa.Platform;
using Vexa.Script;

namespace Corvane;

/// <summary>The in-game web view of the app library.</summary>
[LuaBind]
public static class WebView
{
    [LuaHide]
    public const string JavaClassName = "com.corvane.android.GameWebView";

    static JavaClass? javaClass;

    public static void Open(string url) => (javaClass ??= JavaBridge.FindClass(JavaClassName)).CallStatic("open", url);

    internal static void ResetForTests() => javaClass = null;
}

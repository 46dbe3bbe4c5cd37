using Vexa.Platform;

namespace Corvane;

/// <summary>The in-game web view of the app library.</summary>
public static class WebView
{
    public const string JavaClassName = "com.corvane.android.GameWebView";

    static JavaClass? javaClass;

    public static void Open(string url) => (javaClass ??= JavaBridge.FindClass(JavaClassName)).CallStatic("open", url);

    internal static void ResetForTests() => javaClass = null;
}

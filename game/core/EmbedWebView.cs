using Vexa.Script;

/// <summary>
/// The embedded web view the scripts may ask for. This client has no web view, so every call is accepted and ignored
/// and the callback is never raised.
/// </summary>
[LuaBind]
public static class EmbedWebView
{
    public static void Open(string url, int left, int top, int right, int bottom, int width, int height, bool isChangeScreenSize)
    {
    }

    public static void Close()
    {
    }

    public static void AddListener(Action<string> onCallBack)
    {
    }
}

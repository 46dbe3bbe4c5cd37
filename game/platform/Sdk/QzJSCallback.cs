namespace QzSDK;

/// <summary>One answer of the host SDK.</summary>
public sealed class QzJSCallback
{
    public string callbackId = string.Empty;
    public string type = string.Empty;
    public string res = string.Empty;
}

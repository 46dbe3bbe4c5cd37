/*
 * Receives touch messages, each a method name with one text argument, and hands the text to
 * WebGLTouch. Initialize creates the receiving object on the web host only; OnMessage then picks
 * the handler by name. The handlers forward nothing until WebGLDevice has settled on a mobile
 * page's platform name.
 */
using Vexa;
using Vexa.Platform;

/// <summary>The scene object "JsToVexa" to which the web page sends its touches.</summary>
public sealed class JsToVexa : Behaviour, IMessageReceiver
{
    public const string ObjectName = "JsToVexa";

    public static JsToVexa? instance { get; private set; }

    /// <summary>On the web-page host, once for the process: the persistent object that takes the page's touch messages.</summary>
    public static void Initialize()
    {
        // A reference to a destroyed object does not count, so a new receiver can be created after
        // the old one is gone.
        if (!WebGLChannelAgent.IsWeb() || (instance != null && instance.IsAlive))
            return;
        var obj = new SceneObject(ObjectName);
        instance = obj.AddComponent<JsToVexa>();
        obj.KeepAcrossSceneLoads();
    }

    protected override void OnDestroyed()
    {
        // An older object destroyed late must not wipe the reference to its successor.
        if (instance == this)
            instance = null;
    }

    public void OnTouchStart(string info)
    {
        if (WebGLDevice.IsMobileWeb())
            WebGLTouch.OnWebTouchStart(info);
    }

    public void OnTouchMove(string info)
    {
        if (WebGLDevice.IsMobileWeb())
            WebGLTouch.OnWebTouchMove(info);
    }

    public void OnTouchEnd(string info)
    {
        if (WebGLDevice.IsMobileWeb())
            WebGLTouch.OnWebTouchEnd(info);
    }

    public void OnTouchCancel(string info)
    {
        if (WebGLDevice.IsMobileWeb())
            WebGLTouch.OnWebTouchCancel(info);
    }

    public bool OnMessage(string method, string argument)
    {
        switch (method)
        {
            case nameof(OnTouchStart): OnTouchStart(argument); return true;
            case nameof(OnTouchMove): OnTouchMove(argument); return true;
            case nameof(OnTouchEnd): OnTouchEnd(argument); return true;
            case nameof(OnTouchCancel): OnTouchCancel(argument); return true;
            // False means an unknown name; a known one returns true even if its handler ignored
            // the touch.
            default: return false;
        }
    }

    internal static void ResetForTests() => instance = null;
}

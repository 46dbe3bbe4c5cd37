/*
 * Turns touches from two sources, the WeChat host's events and a mobile page's text messages, into
 * the same calls. Both end in Dispatch, which updates the input override and then raises the
 * matching event. Initialize attaches the override to the event system and, on WeChat, subscribes
 * to the host; it relies on the channel settings and the platform name being settled earlier.
 * Dispose takes the host subscription back. Page messages are parsed into one shared list before
 * they are dispatched.
 */
using System.Globalization;
using System.Numerics;
using Glimr.WebGL;
using Vexa;

/// <summary>
/// Touches of the WeChat host and of a phone's web page: they feed the UI's input override and raise four
/// touch events for the joystick and click detection.
/// </summary>
public static class WebGLTouch
{
    public const string EventSystemPath = "GameRoot/EventSystem";

    public static event Action<int, Vector2>? On_TouchStart;
    public static event Action<int, Vector2>? On_TouchDown;
    public static event Action<int, Vector2>? On_TouchUp;
    public static event Action<int, Vector2>? On_TouchCancel;

    static WebGLTouchInputOverride? wXTouchInputOverride;
    /// <summary>
    /// Cleared at the start of each parse, so one page message has to be dispatched completely
    /// before the next is parsed.
    /// </summary>
    static readonly List<WebTouchItem> webTouchList = new(10);

    /// <summary>
    /// Kept in fields because removal needs the same delegate that was added; a lambda written
    /// again at the -= would not match.
    /// </summary>
    static readonly Action<IReadOnlyList<WebTouchItem>> onWxStart = items => Dispatch(TouchPhase.Began, items);
    static readonly Action<IReadOnlyList<WebTouchItem>> onWxMove = items => Dispatch(TouchPhase.Moved, items);
    static readonly Action<IReadOnlyList<WebTouchItem>> onWxEnd = items => Dispatch(TouchPhase.Ended, items);
    static readonly Action<IReadOnlyList<WebTouchItem>> onWxCancel = items => Dispatch(TouchPhase.Canceled, items);
    /// <summary>
    /// The host that holds the four handlers, or null. Removal goes through it, so it reaches the
    /// right object even if WeixinHost.Current returns another by then.
    /// </summary>
    static IWeixinHost? subscribedHost;

    /// <summary>
    /// Gives null for an override that is no longer alive, so callers need only a null check.
    /// </summary>
    internal static WebGLTouchInputOverride? InputOverride => VexaObject.Alive(wXTouchInputOverride) ? wXTouchInputOverride : null;

    public static bool IsUseWebGLTouch() => WebGLChannelAgent.IsWeixin() || WebGLDevice.IsMobileWeb();

    public static void Initialize()
    {
        // On a web page this depends on WebGLDevice.platform, which is empty until
        // WebGLDevice.Initialize has run; called before that, the method stops here.
        if (!IsUseWebGLTouch())
            return;
        var eventSystem = SceneObject.Find(EventSystemPath);
        if (eventSystem != null)
            wXTouchInputOverride = eventSystem.GetComponent<WebGLTouchInputOverride>() ?? eventSystem.AddComponent<WebGLTouchInputOverride>();
        else
            Log.Warning($"[WebGLTouch] Initialize, {EventSystemPath} not found: touches reach the events only");
        // A page's touches come in through the OnWebTouch methods, so there is no host event to
        // subscribe to.
        if (!WebGLChannelAgent.IsWeixin())
            return;
        if (WebGLDevice.platform is WebGLDevice.PlatformName.WxAndroid or WebGLDevice.PlatformName.WxIOS)
            Vexa.UI.EventSystem.isIgnoerMouseEventProcess = true;
        // Without this a second Initialize would add the handlers twice and dispatch each touch
        // twice.
        Unsubscribe();
        var host = WeixinHost.Current;
        host.TouchStart += onWxStart;
        host.TouchMove += onWxMove;
        host.TouchEnd += onWxEnd;
        host.TouchCancel += onWxCancel;
        subscribedHost = host;
    }

    /// <summary>
    /// Detaches the host handlers only; the override and the subscribers of the touch events stay
    /// as they are.
    /// </summary>
    public static void Dispose()
    {
        if (WebGLChannelAgent.IsWeixin())
            Unsubscribe();
    }

    static void Unsubscribe()
    {
        var host = subscribedHost;
        if (host == null)
            return;
        host.TouchStart -= onWxStart;
        host.TouchMove -= onWxMove;
        host.TouchEnd -= onWxEnd;
        host.TouchCancel -= onWxCancel;
        subscribedHost = null;
    }

    public static int GetTouchCount() => InputOverride?.TouchCount ?? 0;

    public static Touch GetTouch(int index)
    {
        var o = InputOverride;
        // A negative index passes this test, but the override's own range check answers it with a
        // default touch.
        return o != null && index < o.TouchCount ? o.GetTouch(index) : default;
    }

    public static TouchPhase GetTouchPhase(int index)
    {
        var o = InputOverride;
        // Stationary is named explicitly because a default touch would report the enum's zero
        // value instead.
        return o != null && index >= 0 && index < o.TouchCount ? o.GetTouch(index).Phase : TouchPhase.Stationary;
    }

    public static void OnWebTouchStart(string info) => DispatchPage(TouchPhase.Began, info);

    public static void OnWebTouchMove(string info) => DispatchPage(TouchPhase.Moved, info);

    public static void OnWebTouchEnd(string info) => DispatchPage(TouchPhase.Ended, info);

    public static void OnWebTouchCancel(string info) => DispatchPage(TouchPhase.Canceled, info);

    static void DispatchPage(TouchPhase phase, string info)
    {
        // False means a malformed number. An empty or too short message parses as no touches, so
        // it goes on to Dispatch, which does nothing, and no error is logged.
        if (!TryGetWebTouchList(info, webTouchList))
        {
            Log.Error($"[WebGLTouch] touch message dropped, not a list of integers: {info}");
            return;
        }
        Dispatch(phase, webTouchList);
    }

    static void Dispatch(TouchPhase phase, IReadOnlyList<WebTouchItem> items)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            // Read again for each touch, since an event handler run for the previous one may have
            // destroyed the override.
            var o = InputOverride;
            switch (phase)
            {
                case TouchPhase.Began:
                    // The override goes first in each case, so a handler that calls GetTouch
                    // already sees the new state.
                    o?.OnTouchStart(item.identifier, item.position);
                    On_TouchStart?.Invoke(item.identifier, item.position);
                    break;
                case TouchPhase.Moved:
                    o?.OnTouchMove(item.identifier, item.position);
                    // On_TouchDown is raised for moves; the first contact raises On_TouchStart
                    // alone.
                    On_TouchDown?.Invoke(item.identifier, item.position);
                    break;
                case TouchPhase.Ended:
                    o?.OnTouchEnd(item.identifier, item.position);
                    On_TouchUp?.Invoke(item.identifier, item.position);
                    break;
                default:
                    o?.OnTouchCancel(item.identifier, item.position);
                    On_TouchCancel?.Invoke(item.identifier, item.position);
                    break;
            }
        }
    }

    /// <summary>
    /// Reads "id,x,y,id,x,y,...": whole groups of three integers; leftover parts are ignored, a trailing comma
    /// adds nothing, and fewer than three parts give no touches. A part that is not an integer empties the list.
    /// </summary>
    public static void GetWebTouchList(string? arg, List<WebTouchItem> touchList) => TryGetWebTouchList(arg, touchList);

    static bool TryGetWebTouchList(string? arg, List<WebTouchItem> touchList)
    {
        ArgumentNullException.ThrowIfNull(touchList);
        touchList.Clear();
        if (string.IsNullOrEmpty(arg))
            return true;
        var text = arg.AsSpan();
        int parts = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == ',')
                parts++;
        }
        // Commas were counted as ends of parts, so a last part without one is added here:
        // "7,10,20" has two commas and "7,10,20," three, yet both give three parts.
        if (text[^1] != ',')
            parts++;
        if (parts < 3)
            return true;
        // Integer division leaves the remainder unread: seven parts give two groups, and the
        // seventh cannot fail the parse even if it is not a number.
        int groups = parts / 3;
        var culture = CultureInfo.CurrentCulture;
        int start = 0;
        Span<int> v = stackalloc int[3];
        for (int g = 0; g < groups; g++)
        {
            for (int k = 0; k < 3; k++)
            {
                // The index is relative to start, hence the sum below. For "7,10,20" start moves
                // from 0 to 2, to 5 and then to 7, the text's length.
                int comma = text[start..].IndexOf(',');
                var part = comma < 0 ? text[start..] : text.Slice(start, comma);
                start = comma < 0 ? text.Length : start + comma + 1;
                // One bad part also discards the groups read before it, so a message counts whole
                // or not at all. An empty part, as in "7,,20", and a number outside the int range
                // fail too.
                if (!int.TryParse(part, NumberStyles.Integer, culture, out v[k]))
                {
                    touchList.Clear();
                    return false;
                }
            }
            touchList.Add(new WebTouchItem(v[0], new Vector2(v[1], v[2])));
        }
        return true;
    }

    /// <summary>Back to a fresh process state (tests).</summary>
    internal static void ResetForTests()
    {
        Unsubscribe();
        wXTouchInputOverride = null;
        webTouchList.Clear();
        On_TouchStart = null;
        On_TouchDown = null;
        On_TouchUp = null;
        On_TouchCancel = null;
    }
}

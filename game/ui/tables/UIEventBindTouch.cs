/*
 * Raises separately named table events for pointer down and pointer up. Both arrive through the
 * handler interfaces, so no listener is attached or removed here. Each signal is looked up at its
 * first use and kept until its name is set again.
 */
using Vexa;
using Vexa.UI;

namespace Corvane;

/// <summary>Raises one event when a pointer goes down on the object and another when it goes up; no interactable check.</summary>
public sealed class UIEventBindTouch : UIEventBind, IPointerDownHandler, IPointerUpHandler
{
    [AuthoredField]
    string? downEventName;

    [AuthoredField]
    string? upEventName;

    Signal? pointerDownSignal;
    Signal? pointerUpSignal;

    public Signal? UIDownEvent => pointerDownSignal;

    public Signal? UIUpEvent => pointerUpSignal;

    public string? DownEventName
    {
        get => downEventName;
        set
        {
            downEventName = value;
            pointerDownSignal = null;
        }
    }

    public string? UpEventName
    {
        get => upEventName;
        set
        {
            upEventName = value;
            pointerUpSignal = null;
        }
    }

    /// <summary>
    /// The argument array is empty: handlers learn that a press happened, not where or by which
    /// pointer.
    /// </summary>
    public void OnPointerDown(PointerEventData eventData) => Raise(Lookup(ref pointerDownSignal, downEventName), []);

    public void OnPointerUp(PointerEventData eventData) => Raise(Lookup(ref pointerUpSignal, upEventName), []);
}

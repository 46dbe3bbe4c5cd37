using Vexa;
using Vexa.UI;

/// <summary>Answers a pointer click and hands it (as a submit and a click) to the element right below; it has no re-entry guard.</summary>
public sealed class PenetratEvent : Behaviour, IPointerClickHandler
{
    readonly List<RaycastResult> results = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        PassEvent(eventData, ExecuteEvents.SubmitHandler);
        PassEvent(eventData, ExecuteEvents.PointerClickHandler);
    }

    public void PassEvent<T>(PointerEventData data, ExecuteEvents.EventFunction<T> function) where T : class, IEventSystemHandler
    {
        ArgumentNullException.ThrowIfNull(data);
        Corvane.PassEvent.ExecuteOnNextBelow(data, results, function);
    }
}

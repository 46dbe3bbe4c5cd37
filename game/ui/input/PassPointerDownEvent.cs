using Vexa.UI;

namespace Corvane;

/// <summary>Answers a pointer down and hands it to the element right below.</summary>
public sealed class PassPointerDownEvent : PassEvent, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData eventData)
    {
        PassEventDown(eventData, ExecuteEvents.PointerDownHandler);
    }
}

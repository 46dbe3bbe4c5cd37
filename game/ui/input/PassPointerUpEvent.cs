using Vexa.UI;

namespace Corvane;

/// <summary>Answers a pointer up and hands it to the element right below.</summary>
public sealed class PassPointerUpEvent : PassEvent, IPointerUpHandler
{
    public void OnPointerUp(PointerEventData eventData)
    {
        PassEventDown(eventData, ExecuteEvents.PointerUpHandler);
    }
}

using Vexa.UI;

namespace Corvane;

/// <summary>Answers a pointer click and hands it to the element right below.</summary>
public sealed class PassPointerClickEvent : PassEvent, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData)
    {
        PassEventDown(eventData, ExecuteEvents.SubmitHandler);
        PassEventDown(eventData, ExecuteEvents.PointerClickHandler);
    }
}

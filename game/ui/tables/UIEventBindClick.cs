using Vexa.UI;

namespace Corvane;

/// <summary>Raises its event on a pointer click, unless the object's selectable is switched off.</summary>
public sealed class UIEventBindClick : UIEventBindPointer, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => RaiseUnlessSwitchedOff();
}

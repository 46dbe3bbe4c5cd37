using Vexa.UI;

namespace Corvane;

/// <summary>Raises its event when a pointer goes down on it, unless the object's selectable is switched off.</summary>
public sealed class UIEventBindPressDown : UIEventBindPointer, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData eventData) => RaiseUnlessSwitchedOff();
}

using Vexa.UI;

namespace Corvane;

/// <summary>Raises its event when a pointer goes up on it, unless the object's selectable is switched off.</summary>
public sealed class UIEventBindPressUp : UIEventBindPointer, IPointerUpHandler
{
    public void OnPointerUp(PointerEventData eventData) => RaiseUnlessSwitchedOff();
}

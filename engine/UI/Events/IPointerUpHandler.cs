namespace Vexa.UI;

/// <summary>The release of a press that began on the element.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}

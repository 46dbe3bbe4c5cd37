namespace Vexa.UI;

/// <summary>A drag ended over the element.</summary>
public interface IDropHandler : IEventSystemHandler
{
    void OnDrop(PointerEventData eventData);
}

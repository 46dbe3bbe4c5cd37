namespace Vexa.UI;

/// <summary>A navigation key while selected.</summary>
public interface IMoveHandler : IEventSystemHandler
{
    void OnMove(AxisEventData eventData);
}

namespace Vexa.UI;

/// <summary>The cancel key while selected.</summary>
public interface ICancelHandler : IEventSystemHandler
{
    void OnCancel(BaseEventData eventData);
}

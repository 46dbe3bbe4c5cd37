using Vexa;
using Vexa.UI;

namespace Corvane;

/// <summary>Raises its event when a pointer goes up on it, unless the object's selectable is switched off.</summary>
public sealed class UIEventBindPressUp : UIEventBind, IPointerUpHandler
{
    [AuthoredField]
    string? eventName;

    Selectable? selectable;
    Signal? clickSignal;

    public Signal? ClickSignal => clickSignal;

    public string? EventName
    {
        get => eventName;
        set
        {
            eventName = value;
            clickSignal = null;
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        selectable = GetComponent<Selectable>();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        // Only the selectable's own flag counts, not what enclosing groups impose.
        if (selectable != null && selectable.IsAlive && !selectable.Interactable)
            return;
        Raise(Lookup(ref clickSignal, eventName), []);
    }
}

using Vexa;
using Vexa.UI;

namespace Corvane;

/// <summary>
/// The pointer binds (click, press down, press up): one named event, raised unless the object's selectable
/// is switched off. Each kind only says which pointer event raises it.
/// </summary>
public abstract class UIEventBindPointer : UIEventBind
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

    protected void RaiseUnlessSwitchedOff()
    {
        // Only the selectable's own flag counts, not what enclosing groups impose.
        if (selectable != null && selectable.IsAlive && !selectable.Interactable)
            return;
        Raise(Lookup(ref clickSignal, eventName), []);
    }
}

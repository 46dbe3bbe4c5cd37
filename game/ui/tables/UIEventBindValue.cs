using Vexa;
using Vexa.UI;

namespace Corvane;

/// <summary>
/// The value binds (slider, toggle): one named event raised with the widget's new value whenever it changes
/// while the bind is enabled. Each kind only names its widget and the widget's change event.
/// </summary>
public abstract class UIEventBindValue<TWidget, TValue> : UIEventBind where TWidget : class
{
    [AuthoredField]
    string? eventName;

    TWidget? widget;
    Signal? valueChangedSignal;
    Action<TValue>? listener;

    public Signal? ValueChangedSignal => valueChangedSignal;

    public string? EventName
    {
        get => eventName;
        set
        {
            eventName = value;
            valueChangedSignal = null;
        }
    }

    protected abstract UIEvent<TValue> ValueChangedOf(TWidget widget);

    protected override void OnCreated()
    {
        base.OnCreated();
        widget = GetComponent<TWidget>();
    }

    protected override void OnEnabled()
    {
        if (widget != null)
            ValueChangedOf(widget).AddListener(listener ??= OnValueChanged);
    }

    protected override void OnDisabled()
    {
        if (widget != null && listener != null)
            ValueChangedOf(widget).RemoveListener(listener);
    }

    void OnValueChanged(TValue value) => Raise(Lookup(ref valueChangedSignal, eventName), [value!]);
}

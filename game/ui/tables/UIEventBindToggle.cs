using Vexa;
using Vexa.UI;

namespace Corvane;

/// <summary>Raises its event with the new value (boolean) when the object's toggle changes while the bind is enabled.</summary>
public sealed class UIEventBindToggle : UIEventBind
{
    [AuthoredField]
    string? eventName;

    Toggle? toggle;
    Signal? valueChangedSignal;
    Action<bool>? listener;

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

    protected override void OnCreated()
    {
        base.OnCreated();
        toggle = GetComponent<Toggle>();
    }

    protected override void OnEnabled()
    {
        if (toggle != null)
            toggle.OnValueChanged.AddListener(listener ??= OnValueChanged);
    }

    protected override void OnDisabled()
    {
        if (toggle != null && listener != null)
            toggle.OnValueChanged.RemoveListener(listener);
    }

    void OnValueChanged(bool value) => Raise(Lookup(ref valueChangedSignal, eventName), [value]);
}

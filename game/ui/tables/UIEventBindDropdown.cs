/*
 * Passes a dropdown's selection changes on to a named table event: the widget is fetched once at
 * creation, the listener is attached on enable and detached on disable, and the signal is looked
 * up when a change arrives.
 */
using Vexa;
using Vexa.UI;

namespace Corvane;

/// <summary>Raises its event with the new index (32-bit integer) when the object's dropdown selection changes while the bind is enabled.</summary>
public sealed class UIEventBindDropdown : UIEventBind
{
    [AuthoredField]
    string? valueChangedEventName;

    Dropdown? dropdown;
    Signal? valueChangedSignal;
    /// <summary>
    /// Made at the first enable and reused, so OnDisabled removes the same delegate that OnEnabled
    /// added.
    /// </summary>
    Action<int>? listener;

    public Signal? ValueChangedSignal => valueChangedSignal;

    public string? ValueChangedEventName
    {
        get => valueChangedEventName;
        set
        {
            valueChangedEventName = value;
            // Forgets the old name's signal, so the next change looks up the new name.
            valueChangedSignal = null;
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        dropdown = GetComponent<Dropdown>();
    }

    protected override void OnEnabled()
    {
        if (dropdown != null)
            dropdown.OnValueChanged.AddListener(listener ??= OnValueChanged);
    }

    protected override void OnDisabled()
    {
        if (dropdown != null && listener != null)
            dropdown.OnValueChanged.RemoveListener(listener);
    }

    void OnValueChanged(int value) => Raise(Lookup(ref valueChangedSignal, valueChangedEventName), [value]);
}

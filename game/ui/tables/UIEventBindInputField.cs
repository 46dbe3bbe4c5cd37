/*
 * Turns an input field's change and end-edit callbacks into two separately named table events. The
 * field is fetched once at creation; enabling attaches one listener to each callback and disabling
 * detaches both. Each listener gets its signal through the base class when its callback fires, and
 * the signal is kept until the matching name is set again.
 */
using Vexa;
using Vexa.UI;

namespace Corvane;

/// <summary>
/// Raises one event with the field's text when it changes and another when editing ends, while the bind is enabled.
/// </summary>
public sealed class UIEventBindInputField : UIEventBind
{
    [AuthoredField]
    string? valueChangedEventName;

    [AuthoredField]
    string? endEditEventName;

    InputField? inputField;
    Signal? valueChangedSignal;
    Signal? endEditSignal;
    Action<string>? changedListener;
    Action<string>? endEditListener;

    public Signal? ValueChangedSignal => valueChangedSignal;

    public Signal? EndEditSignal => endEditSignal;

    public string? ValueChangedEventName
    {
        get => valueChangedEventName;
        set
        {
            valueChangedEventName = value;
            valueChangedSignal = null;
        }
    }

    public string? EndEditEventName
    {
        get => endEditEventName;
        set
        {
            endEditEventName = value;
            // Clears the end-edit signal alone; the value-changed signal stays cached, since its
            // name has not changed.
            endEditSignal = null;
        }
    }

    protected override void OnCreated()
    {
        // Resolves EventTable, which the later lookups read; while it is null they find no signal.
        base.OnCreated();
        inputField = GetComponent<InputField>();
    }

    protected override void OnEnabled()
    {
        if (inputField == null)
            return;
        inputField.OnValueChanged.AddListener(changedListener ??= OnValueChanged);
        inputField.OnEndEdit.AddListener(endEditListener ??= OnEndEdit);
    }

    protected override void OnDisabled()
    {
        if (inputField == null)
            return;
        // Null until OnEnabled has run with a field present, so there may be nothing to remove.
        if (changedListener != null)
            inputField.OnValueChanged.RemoveListener(changedListener);
        if (endEditListener != null)
            inputField.OnEndEdit.RemoveListener(endEditListener);
    }

    void OnValueChanged(string text) => Raise(Lookup(ref valueChangedSignal, valueChangedEventName), [text]);

    void OnEndEdit(string text) => Raise(Lookup(ref endEditSignal, endEditEventName), [text]);
}

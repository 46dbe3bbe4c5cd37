using Vexa;
using Vexa.UI;

namespace Corvane;

/// <summary>Raises its event with the new value (float) when the object's slider moves while the bind is enabled.</summary>
public sealed class UIEventBindSlider : UIEventBind
{
    [AuthoredField]
    string? eventName;

    Slider? slider;
    Signal? valueChangedSignal;
    Action<float>? listener;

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
        slider = GetComponent<Slider>();
    }

    protected override void OnEnabled()
    {
        if (slider != null)
            slider.OnValueChanged.AddListener(listener ??= OnValueChanged);
    }

    protected override void OnDisabled()
    {
        if (slider != null && listener != null)
            slider.OnValueChanged.RemoveListener(listener);
    }

    void OnValueChanged(float value) => Raise(Lookup(ref valueChangedSignal, eventName), [value]);
}

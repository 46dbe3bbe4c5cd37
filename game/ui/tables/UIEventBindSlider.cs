using Vexa.UI;

namespace Corvane;

/// <summary>Raises its event with the new value (float) when the object's slider moves while the bind is enabled.</summary>
public sealed class UIEventBindSlider : UIEventBindValue<Slider, float>
{
    protected override UIEvent<float> ValueChangedOf(Slider slider) => slider.OnValueChanged;
}

using Vexa.UI;

namespace Corvane;

/// <summary>Raises its event with the new value (boolean) when the object's toggle changes while the bind is enabled.</summary>
public sealed class UIEventBindToggle : UIEventBindValue<Toggle, bool>
{
    protected override UIEvent<bool> ValueChangedOf(Toggle toggle) => toggle.OnValueChanged;
}

using Vexa.Script;
using Vexa.UI;

/// <summary>Value listeners of toggles. Offered to the scripts as a method of toggles.</summary>
[LuaBind]
public static class ToggleExtensions
{
    public static void AddValueChangedListener(this Toggle toggle, Action<bool> action)
    {
        ArgumentNullException.ThrowIfNull(toggle);
        ArgumentNullException.ThrowIfNull(action);
        toggle.OnValueChanged.AddListener(action);
    }
}

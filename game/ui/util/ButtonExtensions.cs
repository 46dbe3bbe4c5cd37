using Vexa.Script;
using Vexa.UI;

/// <summary>One scripted click listener per button. Offered to the scripts as a method of buttons.</summary>
[LuaBind]
public static class ButtonExtensions
{
    /// <summary>Drops every listener added at run time to the click, then adds <paramref name="action"/>.</summary>
    public static void AddClickListener(this Button button, Action action)
    {
        ArgumentNullException.ThrowIfNull(button);
        ArgumentNullException.ThrowIfNull(action);
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }
}

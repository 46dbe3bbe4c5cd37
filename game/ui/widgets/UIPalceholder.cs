using Vexa;
using Vexa.UI;

/// <summary>Keeps the placeholder of the input field on its object hidden while the user edits, and shows it again over an empty field.</summary>
public sealed class UIPalceholder : Behaviour, IFrameHandler
{
    InputField? input;

    protected override void OnFirstRun() => input = SceneObject.GetComponent<InputField>();

    public void OnFrame()
    {
        var placeholder = input?.Placeholder;
        if (input == null || placeholder == null)
            return;
        if (input.IsFocused)
            placeholder.Enabled = false;
        else if (input.Text.Length == 0)
            placeholder.Enabled = true;
    }
}

using Vexa;
using Vexa.UI;

/// <summary>
/// Placed on a UI text input: on the WeChat host a click opens the host keyboard for it, leaving it (unless it
/// is being edited) or destroying it closes the keyboard.
/// </summary>
public sealed class WxInputField : Behaviour, IPointerClickHandler, IPointerExitHandler
{
    InputField? input;

    /// <summary>Adds the web platform's page text input on a web page; installed by the page build.</summary>
    public static Action<SceneObject>? AddPageTextInput { get; set; }

    internal InputField? Input => input;

    protected override void OnCreated()
    {
        if (WebGLChannelAgent.IsWeb())
            AddPageTextInput?.Invoke(SceneObject);
    }

    protected override void OnEnabled() => input = GetComponent<InputField>();

    public void OnPointerClick(PointerEventData eventData) => WxInputFieldKeyboard.ShowKeyboard(input);

    public void OnPointerExit(PointerEventData eventData)
    {
        if (input != null && !input.IsFocused)
            WxInputFieldKeyboard.HideKeyboard(input);
    }

    protected override void OnDestroyed() => WxInputFieldKeyboard.HideKeyboard(input);
}

/*
 * Lends the host's on-screen keyboard to one InputField at a time. Initialize must run first on
 * the WeChat host, since ShowKeyboard and HideKeyboard do nothing before it. ShowKeyboard
 * remembers the field as the target, and the host's confirm and complete events both end in Close,
 * which writes the text there. The state is static and unlocked, and relies on the host raising
 * its events on the main thread.
 */
using Glimr.WebGL;
using Vexa;
using Vexa.UI;

/// <summary>
/// The WeChat host's on-screen keyboard for one text input at a time: opened on a click, its confirmed
/// text written back into the input when it closes.
/// </summary>
public static class WxInputFieldKeyboard
{
    public const int MaxLength = 60;

    static bool isInitialize;
    static bool isShowing;
    static InputField? targetInputField;
    static IWeixinHost? subscribed;

    /// <summary>
    /// Text is not copied while typing; only confirm and complete write to the field.
    /// </summary>
    static readonly Action<string> onInput = static _ => { };
    static readonly Action<string> onConfirm = OnConfirm;
    static readonly Action<string> onComplete = OnComplete;

    internal static bool IsShowing => isShowing;

    internal static InputField? Target => targetInputField;

    public static void Initialize()
    {
        if (!WebGLChannelAgent.IsWeixin())
            return;
        isInitialize = true;
        var host = WeixinHost.Current;
        // A repeated call with the same host must not add the handlers again, or each event would
        // run Close twice.
        if (subscribed == host)
            return;
        host.KeyboardInput += onInput;
        host.KeyboardConfirm += onConfirm;
        host.KeyboardComplete += onComplete;
        subscribed = host;
    }

    public static void ShowKeyboard(InputField? inputField)
    {
        if (!isInitialize)
            return;
        if (inputField == null)
        {
            Log.Error("[WxInputFieldKeyboard] ShowKeyboard Error!, inputField is null");
            return;
        }
        if (isShowing)
        {
            Log.Error("[WxInputFieldKeyboard] ShowKeyboard bug? 主动先关闭");
            // HideKeyboard accepts only the current target, so it has to run before the new field
            // is assigned below.
            if (targetInputField != null)
                HideKeyboard(targetInputField);
        }
        targetInputField = inputField;
        isShowing = true;
        var option = new WxKeyboardOption(inputField.Text ?? string.Empty, MaxLength, "go", ConfirmHold: false, Multiple: false);
        WeixinHost.Current.ShowKeyboard(option, msg => Log.Error($"[WxInputFieldKeyboard] ShowKeyboard, fail: {msg}"));
    }

    public static void HideKeyboard(InputField? inputField)
    {
        // Only the field that owns the keyboard can close it: leaving or destroying another field
        // changes nothing. The target is kept, so a completion that arrives after the hide still
        // finds its field.
        if (!isInitialize || !isShowing || inputField == null || !ReferenceEquals(inputField, targetInputField))
            return;
        isShowing = false;
        WeixinHost.Current.HideKeyboard(msg => Log.Error($"[WxInputFieldKeyboard] HideKeyboard, fail: {msg}"));
    }

    public static void OnConfirm(string value) => Close(value);

    public static void OnComplete(string value) => Close(value);

    static void Close(string value)
    {
        isShowing = false;
        if (VexaObject.Alive(targetInputField))
            targetInputField!.Text = value;
        else
            Log.Error($"[WxInputFieldKeyboard] OnConfirm, Error, targetInputField is null  {value}");
    }

    internal static void ResetForTests()
    {
        if (subscribed != null)
        {
            subscribed.KeyboardInput -= onInput;
            subscribed.KeyboardConfirm -= onConfirm;
            subscribed.KeyboardComplete -= onComplete;
            subscribed = null;
        }
        isInitialize = false;
        isShowing = false;
        targetInputField = null;
    }
}

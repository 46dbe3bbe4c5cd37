using Vexa.Platform;
using Vexa.Script;

namespace Corvane;

/// <summary>A native message dialog with one button.</summary>
[LuaBind]
public static class DialogManager
{
    [LuaHide]
    public const string JavaClassName = "com.corvane.android.DialogManager";

    static JavaClass? javaClass;

    static JavaClass Class => javaClass ??= JavaBridge.FindClass(JavaClassName);

    public static void ShowMessage(string title, string message, string buttonLabel, Action? buttonListener) =>
        Class.CallStatic("showMessage", title, message, buttonLabel, new DialogListener(buttonListener));

    internal static void ResetForTests() => javaClass = null;

    /// <summary>A new listener per dialog; the button press runs the callback on the main thread.</summary>
    public sealed class DialogListener : JavaProxy
    {
        readonly Action? buttonListener;

        public DialogListener(Action? buttonListener)
            : base("com.corvane.android.DialogListener")
        {
            this.buttonListener = buttonListener;
        }

        public override bool Invoke(string method, object?[] args, out object? result)
        {
            result = null;
            if (method != "onPick" || args.Length != 0)
                return false;
            var call = buttonListener;
            SdkScheduler.PostTask(() => call?.Invoke());
            return true;
        }
    }
}

using Vexa.Platform;

namespace Corvane;

/// <summary>
/// The image tool's listener with a one-shot completion slot. Nothing hands the listener to Java in this
/// build; it is kept for the library's callback interface.
/// </summary>
public static class ImageTool
{
    static readonly ImageToolListener listener = new();

    internal static ImageToolListener Listener => listener;

    internal static void ResetForTests() => listener.Complete = null;

    public sealed class ImageToolListener : JavaProxy
    {
        internal Action<bool, string>? Complete;

        public ImageToolListener()
            : base("com.corvane.android.CallBack")
        {
        }

        public override bool Invoke(string method, object?[] args, out object? result)
        {
            result = null;
            if (method != "onCallback" || args.Length != 2 || args[0] is not bool status)
                return false;
            string json = args[1] as string ?? string.Empty;
            SdkScheduler.PostTask(() =>
            {
                var call = Complete;
                Complete = null;
                call?.Invoke(status, json);
            });
            return true;
        }
    }
}

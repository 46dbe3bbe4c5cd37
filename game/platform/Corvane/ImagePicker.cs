using Vexa.Platform;
using Vexa.Script;

namespace Corvane;

/// <summary>Picks a picture from the camera or the photo library; the answer carries the picked and the scaled path.</summary>
[LuaBind]
public static class ImagePicker
{
    [LuaHide]
    public const string JavaClassName = "com.corvane.android.ImagePicker";

    static JavaClass? javaClass;

    static JavaClass Class => javaClass ??= JavaBridge.FindClass(JavaClassName);

    public static void PickFromCamera(int pickSize, int scaleSize, Action<string?, string?>? complete) =>
        Class.CallStatic("pickFromCamera", pickSize, scaleSize, new PickListener(complete));

    public static void PickFromPhoto(int pickSize, int scaleSize, Action<string?, string?>? complete) =>
        Class.CallStatic("pickFromPhoto", pickSize, scaleSize, new PickListener(complete));

    internal static void ResetForTests() => javaClass = null;

    /// <summary>
    /// Answers as onPick(String, String), passed on unchanged, or onPick(Object, Object), where each object
    /// becomes its text and a null one stays absent.
    /// </summary>
    public sealed class PickListener : JavaProxy
    {
        readonly Action<string?, string?>? complete;

        public PickListener(Action<string?, string?>? complete)
            : base("com.corvane.android.ImagePickListener")
        {
            this.complete = complete;
        }

        public override bool Invoke(string method, object?[] args, out object? result)
        {
            result = null;
            if (method != "onPick" || args.Length != 2)
                return false;
            string? picked = args[0]?.ToString();
            string? scaled = args[1]?.ToString();
            var call = complete;
            SdkScheduler.PostTask(() => call?.Invoke(picked, scaled));
            return true;
        }
    }
}

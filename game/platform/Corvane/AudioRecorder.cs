using Vexa.Platform;
using Vexa.Script;

namespace Corvane;

/// <summary>Records from the microphone through the app library; completion carries a status, an error code and a message.</summary>
[LuaBind]
public static class AudioRecorder
{
    [LuaHide]
    public const string JavaClassName = "com.corvane.android.AudioRecorder";

    static JavaClass? audioRecorderClass;
    static readonly AudioRecorderListener audioRecorderListener = new();

    static JavaClass Class
    {
        get
        {
            if (audioRecorderClass == null)
            {
                var c = JavaBridge.FindClass(JavaClassName);
                c.CallStatic("setListener", audioRecorderListener);
                audioRecorderClass = c;
            }
            return audioRecorderClass;
        }
    }

    public static bool Start(Action<bool, int, string>? complete)
    {
        audioRecorderListener.CompleteDelegate = complete;
        return Class.CallStatic<bool>("start");
    }

    /// <summary>Stops and returns the recording's file.</summary>
    public static string Stop() => Class.CallStatic<string>("stop");

    public static bool StartRecorder(Action<bool, int, string>? complete)
    {
        audioRecorderListener.CompleteDelegate = complete;
        return Class.CallStatic<bool>("startRecorder");
    }

    public static void StopRecorder() => Class.CallStatic("stopRecorder");

    internal static void ResetForTests()
    {
        audioRecorderClass = null;
        audioRecorderListener.CompleteDelegate = null;
    }

    public sealed class AudioRecorderListener : JavaProxy
    {
        public Action<bool, int, string>? CompleteDelegate;

        public AudioRecorderListener()
            : base("com.corvane.android.AudioRecorderListener")
        {
        }

        public override bool Invoke(string method, object?[] args, out object? result)
        {
            result = null;
            if (method != "onComplete" || args.Length != 3 || args[0] is not bool status || args[1] is not int error)
                return false;
            string msg = args[2] as string ?? string.Empty;
            SdkScheduler.PostTask(() => CompleteDelegate?.Invoke(status, error, msg));
            return true;
        }
    }
}

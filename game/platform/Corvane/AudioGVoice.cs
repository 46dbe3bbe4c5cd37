using Vexa.Platform;
using Vexa.Script;

namespace Corvane;

/// <summary>
/// Voice messages through the app library's voice SDK: record, stop with a file id, play by file id.
/// The listener keeps one slot per answer kind, so the latest operation's callback gets the answer.
/// </summary>
[LuaBind]
public static class AudioGVoice
{
    [LuaHide]
    public const string JavaClassName = "com.corvane.android.AudioGvoice";

    static JavaClass? audioGVoiceClass;
    static readonly AudioGVoiceListener audioGVoiceListener = new();

    static JavaClass Class
    {
        get
        {
            if (audioGVoiceClass == null)
            {
                var c = JavaBridge.FindClass(JavaClassName);
                c.CallStatic("setListener", audioGVoiceListener);
                audioGVoiceClass = c;
            }
            return audioGVoiceClass;
        }
    }

    public static void InitFeesVoice(string appID, string appKey, string openID, string ServerInfo, int Language, Action<bool, string, string>? complete)
    {
        audioGVoiceListener.InitDelegate = (ok, msg) => complete?.Invoke(ok, openID, msg);
        audioGVoiceListener.ErrorDelegate = (ret, msg) => complete?.Invoke(false, ret, msg);
        Class.CallStatic("initGvoice", appID, appKey, openID, ServerInfo, Language);
    }

    public static void StartRecorder() => Class.CallStatic("startRecorder");

    public static bool StartRecorder2() => Class.CallStatic<bool>("startRecorder2");

    public static void StopRecorder(Action<bool, string, string>? complete)
    {
        audioGVoiceListener.RecorderDelegate = (fileID, str) => complete?.Invoke(true, fileID, str);
        audioGVoiceListener.ErrorDelegate = (ret, msg) => complete?.Invoke(false, ret, msg);
        Class.CallStatic("stopRecorder");
    }

    public static void StartPlay(string fileID, Action<bool, string, string>? complete)
    {
        audioGVoiceListener.PlayEndDelegate = () => complete?.Invoke(true, "0", "0");
        audioGVoiceListener.ErrorDelegate = (ret, msg) => complete?.Invoke(false, ret, msg);
        Class.CallStatic("startPlay", fileID);
    }

    public static void StopPlay() => Class.CallStatic("stopPlay");

    internal static void ResetForTests()
    {
        audioGVoiceClass = null;
        audioGVoiceListener.RecorderDelegate = null;
        audioGVoiceListener.PlayEndDelegate = null;
        audioGVoiceListener.ErrorDelegate = null;
        audioGVoiceListener.SpeechToTextDelegate = null;
        audioGVoiceListener.InitDelegate = null;
    }

    /// <summary>The Java listener; its tasks read the slots when they run on the main thread.</summary>
    public sealed class AudioGVoiceListener : JavaProxy
    {
        public Action<string, string>? RecorderDelegate;
        public Action? PlayEndDelegate;
        public Action<string, string>? ErrorDelegate;
        public Action<string, string>? SpeechToTextDelegate;
        public Action<bool, string>? InitDelegate;

        public AudioGVoiceListener()
            : base("com.corvane.android.AudioGvoiceListener")
        {
        }

        public override bool Invoke(string method, object?[] args, out object? result)
        {
            result = null;
            switch (method)
            {
                case "onRecorderCallback" when args.Length == 2:
                    {
                        string a = Text(args[0]), b = Text(args[1]);
                        SdkScheduler.PostTask(() => RecorderDelegate?.Invoke(a, b));
                        return true;
                    }
                case "onPlayerCallback" when args.Length == 0:
                    SdkScheduler.PostTask(() => PlayEndDelegate?.Invoke());
                    return true;
                case "onErrorCallback" when args.Length == 2:
                    {
                        string a = Text(args[0]), b = Text(args[1]);
                        SdkScheduler.PostTask(() => ErrorDelegate?.Invoke(a, b));
                        return true;
                    }
                case "onSpeechToTextCallback" when args.Length == 2:
                    {
                        string a = Text(args[0]), b = Text(args[1]);
                        SdkScheduler.PostTask(() => SpeechToTextDelegate?.Invoke(a, b));
                        return true;
                    }
                case "onInitCallback" when args.Length == 2 && args[0] is bool ok:
                    {
                        string b = Text(args[1]);
                        SdkScheduler.PostTask(() => InitDelegate?.Invoke(ok, b));
                        return true;
                    }
                default:
                    return false;
            }
        }

        static string Text(object? o) => o as string ?? string.Empty;
    }
}

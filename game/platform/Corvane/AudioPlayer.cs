using Vexa.Platform;
using Vexa.Script;

namespace Corvane;

/// <summary>Plays one sound from a URI through the app library and reports its end.</summary>
[LuaBind]
public static class AudioPlayer
{
    [LuaHide]
    public const string JavaClassName = "com.corvane.android.AudioPlayer";

    static JavaClass? audioPlayerClass;
    static readonly AudioPlayerListener audioPlayerListener = new();

    static JavaClass Class
    {
        get
        {
            if (audioPlayerClass == null)
            {
                var c = JavaBridge.FindClass(JavaClassName);
                c.CallStatic("setListener", audioPlayerListener);
                audioPlayerClass = c;
            }
            return audioPlayerClass;
        }
    }

    public static void Play(string uri, Action? complete)
    {
        audioPlayerListener.CompleteDelegate = complete;
        Class.CallStatic("play", uri);
    }

    public static void Stop() => Class.CallStatic("stop");

    internal static void ResetForTests()
    {
        audioPlayerClass = null;
        audioPlayerListener.CompleteDelegate = null;
    }

    public sealed class AudioPlayerListener : JavaProxy
    {
        public Action? CompleteDelegate;

        public AudioPlayerListener()
            : base("com.corvane.android.AudioPlayerListener")
        {
        }

        public override bool Invoke(string method, object?[] args, out object? result)
        {
            result = null;
            if (method != "onComplete" || args.Length != 0)
                return false;
            SdkScheduler.PostTask(() => CompleteDelegate?.Invoke());
            return true;
        }
    }
}

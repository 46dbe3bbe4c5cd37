using Vexa.Platform;
using Vexa.Script;

namespace Corvane;

/// <summary>
/// Network-state changes from the app library. The last reported pair is kept under a lock, because Java
/// writes it on its own thread, and replayed to every new listener.
/// </summary>
[LuaBind]
public static class NetWorkState
{
    [LuaHide]
    public const string JavaClassName = "com.corvane.android.NetWorkState";

    static readonly object gate = new();
    static int curState;
    static string curMsg = string.Empty;
    static JavaClass? javaClass;
    static readonly NetWorkStateReceiverListener listener = new();

    public static void SetNetWorkStateListener(Action<int, string>? callback)
    {
        if (callback != null)
        {
            int state;
            string msg;
            lock (gate)
            {
                state = curState;
                msg = curMsg;
            }
            callback(state, msg);
        }
        listener.Complete = callback;
        javaClass ??= JavaBridge.FindClass(JavaClassName);
        javaClass.CallStatic("setListener", listener);
    }

    internal static (int State, string Msg) LastState
    {
        get
        {
            lock (gate)
                return (curState, curMsg);
        }
    }

    internal static void ResetForTests()
    {
        lock (gate)
        {
            curState = 0;
            curMsg = string.Empty;
        }
        javaClass = null;
        listener.Complete = null;
    }

    public sealed class NetWorkStateReceiverListener : JavaProxy
    {
        internal Action<int, string>? Complete;

        public NetWorkStateReceiverListener()
            : base("com.corvane.android.NetWorkStateReceiverListener")
        {
        }

        public override bool Invoke(string method, object?[] args, out object? result)
        {
            result = null;
            if (method != "onComplete" || args.Length != 2 || args[0] is not int state)
                return false;
            string msg = args[1] as string ?? string.Empty;
            lock (gate)
            {
                curState = state;
                curMsg = msg;
            }
            SdkScheduler.PostTask(() => Complete?.Invoke(state, msg));
            return true;
        }
    }
}

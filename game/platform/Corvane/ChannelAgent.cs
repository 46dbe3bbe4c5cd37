using Vexa.Platform;
using Vexa.Script;

namespace Corvane;

/// <summary>
/// The bridge to the distribution channel's SDK in the app's Java library: ids, start-up URLs, login,
/// payment and role reports go to the Java agent; its listener's answers come back as events on the main thread.
/// </summary>
[LuaBind]
public static class ChannelAgent
{
    [LuaHide]
    public const string JavaClassName = "com.corvane.channel.ChannelAgent";

    static JavaObject? agentObject;
    static readonly ChannelListener channelListener = new();

    public static event Action<bool>? InitializedEvent
    {
        add => ChannelAgentEvent.InitializedEvent += value;
        remove => ChannelAgentEvent.InitializedEvent -= value;
    }

    public static event Action<string>? LoginEvent
    {
        add => ChannelAgentEvent.LoginEvent += value;
        remove => ChannelAgentEvent.LoginEvent -= value;
    }

    public static event Action<string>? ReserveEvent
    {
        add => ChannelAgentEvent.ReserveEvent += value;
        remove => ChannelAgentEvent.ReserveEvent -= value;
    }

    public static event Action? LogoutEvent
    {
        add => ChannelAgentEvent.LogoutEvent += value;
        remove => ChannelAgentEvent.LogoutEvent -= value;
    }

    public static event Action? ExitEvent
    {
        add => ChannelAgentEvent.ExitEvent += value;
        remove => ChannelAgentEvent.ExitEvent -= value;
    }

    /// <summary>Pay results (success, the SDK's JSON); subscribable so that a purchase's outcome reaches its caller.</summary>
    /// <remarks>Host-side only: the scripts subscribe to the other five.</remarks>
    [LuaHide]
    public static event Action<bool, string>? PayEvent
    {
        add => ChannelAgentEvent.PayEvent += value;
        remove => ChannelAgentEvent.PayEvent -= value;
    }

    /// <summary>The Java agent, fetched once; its listener is handed over with it.</summary>
    static JavaObject Agent
    {
        get
        {
            if (agentObject == null)
            {
                var agent = JavaBridge.FindClass(JavaClassName).CallStatic<JavaObject>("getInstance");
                agent.Call("setEventListener", channelListener);
                agentObject = agent;
            }
            return agentObject;
        }
    }

    public static string GetChannelID() => Agent.Call<string>("getChannelID");

    public static string GetAgentID() => Agent.Call<string>("getAgentID");

    public static string GetInitUrl() => Agent.Call<string>("getInitUrl");

    public static string GetInitData() => Agent.Call<string>("getInitData");

    [LuaHide]
    public static bool GetOutlog() => true;

    public static void Initialize() => Agent.Call("initialize");

    public static void Login(ChannelUserInfo userInfo) => Agent.Call("login", Json(userInfo));

    public static void Reserve(string reserveContent) => Agent.Call("reserve", reserveContent);

    public static void Logout(ChannelUserInfo userInfo) => Agent.Call("logout", Json(userInfo));

    public static void Pay(ChannelUserInfo userInfo, string orderID, string productID, double amount) =>
        Agent.Call("pay", Json(userInfo), orderID, productID, amount);

    public static void ReportEnterZone(ChannelUserInfo userInfo) => Agent.Call("reportEnterZone", Json(userInfo));

    public static void ReportCreateRole(ChannelUserInfo userInfo) => Agent.Call("reportCreateRole", Json(userInfo));

    public static void ReportLoginRole(ChannelUserInfo userInfo) => Agent.Call("reportLoginRole", Json(userInfo));

    public static void ReportLogoutRole(ChannelUserInfo userInfo) => Agent.Call("reportLogoutRole", Json(userInfo));

    public static void ReportLevelUp(ChannelUserInfo userInfo) => Agent.Call("reportLevelUp", Json(userInfo));

    static string Json(ChannelUserInfo userInfo)
    {
        ArgumentNullException.ThrowIfNull(userInfo);
        return userInfo.GetJson();
    }

    /// <summary>Forgets the Java agent and every subscription (tests start from a fresh process).</summary>
    internal static void ResetForTests()
    {
        agentObject = null;
        ChannelAgentEvent.Clear();
    }

    /// <summary>The Java listener: each callback only posts a task that raises the event on the main thread.</summary>
    public sealed class ChannelListener : JavaProxy
    {
        public ChannelListener()
            : base("com.corvane.channel.ChannelListener")
        {
        }

        public override bool Invoke(string method, object?[] args, out object? result)
        {
            result = null;
            switch (method)
            {
                case "onInitialized" when args.Length == 1 && args[0] is bool success:
                    SdkScheduler.PostTask(() => ChannelAgentEvent.InitializedEvent?.Invoke(success));
                    return true;
                case "onLogin" when args.Length == 1:
                    string login = args[0] as string ?? string.Empty;
                    SdkScheduler.PostTask(() => ChannelAgentEvent.LoginEvent?.Invoke(login));
                    return true;
                case "onReserve" when args.Length == 1:
                    string reserve = args[0] as string ?? string.Empty;
                    SdkScheduler.PostTask(() => ChannelAgentEvent.ReserveEvent?.Invoke(reserve));
                    return true;
                case "onLogout" when args.Length == 0:
                    SdkScheduler.PostTask(() => ChannelAgentEvent.LogoutEvent?.Invoke());
                    return true;
                case "onExit" when args.Length == 0:
                    SdkScheduler.PostTask(() => ChannelAgentEvent.ExitEvent?.Invoke());
                    return true;
                case "onPayCallback" when args.Length == 2 && args[0] is bool succ:
                    string pay = args[1] as string ?? string.Empty;
                    SdkScheduler.PostTask(() => ChannelAgentEvent.PayEvent?.Invoke(succ, pay));
                    return true;
                default:
                    return false;
            }
        }
    }
}

namespace Corvane;

/// <summary>The channel SDK's answers as events, raised on the main thread by <see cref="ChannelAgent"/>.</summary>
internal static class ChannelAgentEvent
{
    public static Action<bool>? InitializedEvent;
    public static Action<string>? LoginEvent;
    public static Action<string>? ReserveEvent;
    public static Action? LogoutEvent;
    public static Action? ExitEvent;
    public static Action<bool, string>? PayEvent;

    internal static void Clear()
    {
        InitializedEvent = null;
        LoginEvent = null;
        ReserveEvent = null;
        LogoutEvent = null;
        ExitEvent = null;
        PayEvent = null;
    }
}

namespace Glimr.WebGL;

/// <summary>
/// What asset delivery needs from the rest of the client, installed by the start-up object: the process flags
/// of the device and the facts of the start-up query and the host. Defaults suit a desktop run without them.
/// </summary>
public static class DeliveryHost
{
    /// <summary>Assets come from bundles (always on in a real run); off, pre-caching holds nothing.</summary>
    public static bool IsAssetBundle { get; set; } = true;

    /// <summary>Low-memory device: pools let unreferenced assets go after 5 s instead of 60 s.</summary>
    public static bool IsLowMem { get; set; }

    /// <summary>The start-up loader's decoded query reply text; empty before a query succeeded.</summary>
    public static Func<string> GetQueryContent { get; set; } = static () => string.Empty;

    /// <summary>The host facade's channel id.</summary>
    public static Func<string> GetChannelId { get; set; } = static () => string.Empty;

    /// <summary>The device tool's device id.</summary>
    public static Func<string> GetDeviceId { get; set; } = static () => string.Empty;
}

/*
 * Holds feature flags and limits that are fixed once the object is initialized, while target
 * format support is answered by a delegate at each query.
 */
namespace Vexa.Rendering;

/// <summary>What the device can do, asked once when it is made.</summary>
public sealed class DeviceCapabilities
{
    readonly Func<TargetFormat, bool> formatSupport;

    public DeviceCapabilities(Func<TargetFormat, bool> formatSupport)
    {
        // Rejecting null here lets SupportsRenderTextureFormat call the delegate without a check.
        this.formatSupport = formatSupport ?? throw new ArgumentNullException(nameof(formatSupport));
    }

    public string DeviceName { get; init; } = string.Empty;

    public string DeviceVersion { get; init; } = string.Empty;

    public bool SupportsComputeShaders { get; init; }

    public bool SupportsAsyncCompute { get; init; }

    public bool UsesLoadStoreActions { get; init; }

    public bool SupportsInstancing { get; init; }

    public int MaxComputeWorkGroupSizeX { get; init; }

    public int MaxComputeWorkGroupSizeY { get; init; }

    public int MaxComputeWorkGroupSizeZ { get; init; }

    public int MaxComputeWorkGroupInvocations { get; init; }

    /// <summary>
    /// Stays 4096 unless the initializer sets it; the compute limits above start at 0 instead.
    /// </summary>
    public int MaxTextureSize { get; init; } = 4096;

    public bool SupportsRenderTextureFormat(TargetFormat format) => formatSupport(format);
}

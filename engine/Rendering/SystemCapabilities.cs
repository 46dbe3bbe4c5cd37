/*
 * Answers questions about the device by reading RenderLoop.Device on every call. Nothing is
 * cached, so an answer can change when a device is installed or replaced, and callers should not
 * keep results taken before that.
 */
namespace Vexa.Rendering;

/// <summary>What the running device can do; false everywhere before a device exists.</summary>
public static class SystemCapabilities
{
    /// <summary>
    /// Null while no device is installed; the members that read it each supply their own fallback.
    /// </summary>
    static DeviceCapabilities? Caps => RenderLoop.Device?.Capabilities;

    public static bool SupportsComputeShaders => Caps?.SupportsComputeShaders ?? false;

    public static bool SupportsAsyncCompute => Caps?.SupportsAsyncCompute ?? false;

    public static bool UsesLoadStoreActions => Caps?.UsesLoadStoreActions ?? false;

    /// <summary>Cameras' image effects run wherever a device draws the pipeline's targets.</summary>
    public static bool SupportsImageEffects => RenderLoop.Device != null;

    public static bool SupportsInstancing => Caps?.SupportsInstancing ?? false;

    /// <summary>
    /// Reads 0 without a device, so rule that out before dividing by it.
    /// </summary>
    public static int MaxComputeWorkGroupSizeX => Caps?.MaxComputeWorkGroupSizeX ?? 0;

    public static int MaxComputeWorkGroupSizeY => Caps?.MaxComputeWorkGroupSizeY ?? 0;

    public static int MaxComputeWorkGroupSizeZ => Caps?.MaxComputeWorkGroupSizeZ ?? 0;

    public static int MaxComputeWorkGroupInvocations => Caps?.MaxComputeWorkGroupInvocations ?? 0;

    public static string GraphicsDeviceName => Caps?.DeviceName ?? string.Empty;

    public static bool SupportsRenderTextureFormat(TargetFormat format) => Caps?.SupportsRenderTextureFormat(format) ?? false;
}

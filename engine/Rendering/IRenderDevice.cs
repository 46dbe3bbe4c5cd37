namespace Vexa.Rendering;

/// <summary>
/// The one place that talks to the graphics API. Everything above it records what to draw; the device applies
/// state only where it differs from what it last applied.
/// </summary>
public interface IRenderDevice : IDisposable
{
    string Name { get; }

    /// <summary>True for the device that draws nothing (headless runs).</summary>
    bool IsNull { get; }

    DeviceCapabilities Capabilities { get; }

    int BackBufferWidth { get; }

    int BackBufferHeight { get; }

    /// <summary>Draw calls issued since the device was made.</summary>
    long DrawCount { get; }

    void BeginFrame();

    void EndFrame();

    void UploadMesh(Mesh mesh);

    void ReleaseMesh(Mesh mesh);

    void UploadTexture(Texture texture);

    void ReleaseTexture(Texture texture);

    /// <summary>Compiles the variant on first use; false (and logged once) when the device rejects it.</summary>
    bool PrepareVariant(ShaderVariant variant);

    void ReleaseVariant(ShaderVariant variant);

    void UploadBuffer(GraphicsBuffer buffer);

    void ReleaseBuffer(GraphicsBuffer buffer);

    /// <summary>Brings a buffer's device contents back into its CPU copy (no-op where there is no device copy).</summary>
    void ReadBuffer(GraphicsBuffer buffer);

    /// <summary>Compiles a compute kernel on first use; false (and logged once) when the device rejects it or has no compute.</summary>
    bool PrepareKernel(ComputeKernel kernel);

    void ReleaseKernel(ComputeKernel kernel);

    /// <summary>Runs a kernel; its writes are visible to every later draw, dispatch and read.</summary>
    void Dispatch(in DispatchCall call);

    void BindTarget(in TargetBinding binding, string label);

    void SetViewport(IntRect rect);

    void SetScissor(IntRect? rect);

    void Clear(ClearFlag flags, System.Numerics.Vector4 color, float depth);

    void Draw(in DrawCall call);

    /// <summary>Reads RGBA8 pixels of the bound colour target into <paramref name="rgba"/>, top row first.</summary>
    void ReadPixels(IntRect rect, Span<byte> rgba);

    void Flush();

    /// <summary>Forgets the last-applied state (another user of the context changed it).</summary>
    void InvalidateState();
}

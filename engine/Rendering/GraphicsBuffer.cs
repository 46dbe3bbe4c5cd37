using System.Runtime.InteropServices;

namespace Vexa.Rendering;

/// <summary>
/// A buffer of GPU data: constant buffers bound to a shader's uniform blocks, or structured (storage) buffers that
/// compute kernels read and write. Contents are kept on the CPU side and uploaded when changed.
/// </summary>
public sealed class GraphicsBuffer : IDisposable
{
    /// <summary>Buffers above this are refused: no caller of ours needs more, and a wrong count must not allocate gigabytes.</summary>
    public const int MaxBytes = 64 << 20;

    internal byte[] Data;
    internal bool Dirty = true;
    internal object? Native;

    public GraphicsBuffer(GraphicsBufferKind kind, int count, int stride)
    {
        if (count < 1)
            throw new ArgumentOutOfRangeException(nameof(count), "A buffer needs at least one element.");
        if (stride < 4 || stride % 4 != 0)
            throw new ArgumentOutOfRangeException(nameof(stride), "The stride is a positive multiple of 4 bytes.");
        if ((long)count * stride > MaxBytes)
            throw new ArgumentOutOfRangeException(nameof(count), $"A buffer holds at most {MaxBytes} bytes.");
        Kind = kind;
        Count = count;
        Stride = stride;
        Data = new byte[count * stride];
    }

    public GraphicsBufferKind Kind { get; }

    public int Count { get; }

    public int Stride { get; }

    public int SizeInBytes => Data.Length;

    public bool IsDisposed { get; private set; }

    /// <summary>Copies <paramref name="values"/> to the start of the buffer; more than fits is refused.</summary>
    public void SetData<T>(ReadOnlySpan<T> values) where T : unmanaged
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        var bytes = MemoryMarshal.AsBytes(values);
        if (bytes.Length > Data.Length)
            throw new ArgumentException($"{bytes.Length} bytes do not fit a buffer of {Data.Length}.", nameof(values));
        bytes.CopyTo(Data);
        Dirty = true;
    }

    public void SetData<T>(T[] values) where T : unmanaged
    {
        ArgumentNullException.ThrowIfNull(values);
        SetData((ReadOnlySpan<T>)values);
    }

    /// <summary>Reads the buffer back from the device (what compute kernels wrote), or the CPU copy on a device without one.</summary>
    public void GetData<T>(Span<T> values) where T : unmanaged
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        RenderLoop.Device?.ReadBuffer(this);
        var bytes = MemoryMarshal.AsBytes(values);
        Data.AsSpan(0, Math.Min(bytes.Length, Data.Length)).CopyTo(bytes);
    }

    public void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        RenderLoop.Device?.ReleaseBuffer(this);
        Native = null;
    }
}

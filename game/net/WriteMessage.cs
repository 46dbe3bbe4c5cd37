using Glimr.WebGL;

namespace Glimr.Modules;

/// <summary>One outgoing frame and how much of it is on the wire. Recycled through a shared pool (main thread only).</summary>
public sealed class WriteMessage
{
    const int PoolLimit = 20;
    const int KeptStreamCapacity = 65536;

    static readonly Stack<WriteMessage> pool = new();

    internal uint length;
    internal MemoryStream? stream;

    /// <summary>Bytes of the frame already sent; written by the worker that sends the frame.</summary>
    public int ByteSended;

    internal static int PoolCount => pool.Count;

    public uint Length => length;

    /// <summary>The frame: prefix, then payload.</summary>
    internal byte[] FrameBuffer => stream!.GetBuffer();

    internal int FrameLength => (int)stream!.Length;

    public void SetData(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (stream == null)
            stream = new MemoryStream(data.Length + NetFraming.HeaderLength);
        else
            stream.SetLength(0);
        Span<byte> prefix = stackalloc byte[NetFraming.HeaderLength];
        NetFraming.WritePrefix(prefix, data.Length);
        stream.Write(prefix);
        stream.Write(data, 0, data.Length);
        length = (uint)data.Length;
    }

    public static WriteMessage Alloc() => pool.Count > 0 ? pool.Pop() : new WriteMessage();

    public static void Free(WriteMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        message.length = 0;
        message.ByteSended = 0;
        // A pooled message keeps its stream; one grown by a large send would stay that large for good.
        if (message.stream is { Capacity: > KeptStreamCapacity })
        {
            message.stream.Dispose();
            message.stream = null;
        }
        if (pool.Count < PoolLimit)
        {
            pool.Push(message);
        }
        else
        {
            message.stream?.Dispose();
            message.stream = null;
        }
    }
}

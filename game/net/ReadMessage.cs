namespace Glimr.Modules;

/// <summary>Complete payloads waiting for delivery, back to back in one buffer, with a FIFO of their lengths.</summary>
public sealed class ReadMessage
{
    readonly NetBuffer buffer;
    readonly Queue<int> lengths = new();

    /// <summary>Room for 65,536 bytes of payloads at first, the size of one receive.</summary>
    public ReadMessage() : this(65536)
    {
    }

    public ReadMessage(int capacity)
    {
        buffer = new NetBuffer(capacity);
    }

    public int MessageCount => lengths.Count;

    internal int Capacity => buffer.Capacity;

    /// <summary>Payload bytes waiting.</summary>
    public int PendingBytes => buffer.Payload;

    public void PushBuffer(byte[] source, int index, int length)
    {
        int offset = buffer.Prepare(length);
        System.Buffer.BlockCopy(source, index, buffer.buffer, offset, length);
        buffer.Submit(length);
        lengths.Enqueue(length);
    }

    public int PeekBufferLength() => lengths.Peek();

    /// <summary>Copies the oldest payload to the start of <paramref name="target"/> and returns its length.</summary>
    public int PopBuffer(byte[] target)
    {
        int length = lengths.Dequeue();
        System.Buffer.BlockCopy(buffer.buffer, buffer.readPos, target, 0, length);
        buffer.Consume(length);
        return length;
    }

    public void Clear()
    {
        lengths.Clear();
        buffer.Reset();
    }
}

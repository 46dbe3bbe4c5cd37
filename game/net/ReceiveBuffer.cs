namespace Glimr.WebGL;

/// <summary>
/// Received bytes of the WebSocket client, cut at the length prefixes whatever the WebSocket message
/// boundaries. Cut messages stay in place and are handed out as (offset, length) slices. Main thread only.
/// </summary>
public sealed class ReceiveBuffer : IDisposable
{
    public const int InitialCapacity = 1024 * 1024;

    readonly struct Message
    {
        public Message(int offset, int length)
        {
            this.offset = offset;
            this.length = length;
        }

        public readonly int offset;
        public readonly int length;
    }

    byte[] stream = new byte[InitialCapacity];
    readonly Queue<Message> messageQueue = new();
    int writePos;
    int readPos;
    int freePos;

    public ReceiveBuffer(int maxPayloadLength = NetFraming.DefaultMaxPayloadLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxPayloadLength);
        MaxPayloadLength = maxPayloadLength;
    }

    public int MaxPayloadLength { get; }

    /// <summary>Set when a prefix announced more than <see cref="MaxPayloadLength"/>; nothing is cut after it.</summary>
    public string? ProtocolErrorReason { get; private set; }

    public int MessageCount => messageQueue.Count;

    /// <summary>Bytes held: the cut messages not yet handed out and the incomplete frame after them.</summary>
    public int PendingBytes => writePos - freePos;

    public byte[] Buffer => stream;

    public void WriteBuffer(byte[] data, int length)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, data.Length);
        if (ProtocolErrorReason != null)
            return;
        if (freePos >= writePos)
        {
            writePos = 0;
            readPos = 0;
            freePos = 0;
        }
        MakeRoom(length);
        System.Buffer.BlockCopy(data, 0, stream, writePos, length);
        writePos += length;

        while (writePos - readPos >= NetFraming.HeaderLength)
        {
            uint n = NetFraming.ReadPrefix(stream.AsSpan(readPos, NetFraming.HeaderLength));
            if (n > (uint)MaxPayloadLength)
            {
                ProtocolErrorReason = $"[ReceiveBuffer] message length {n} exceeds the limit {MaxPayloadLength}";
                return;
            }
            if ((uint)(writePos - readPos - NetFraming.HeaderLength) < n)
                break;
            messageQueue.Enqueue(new Message(readPos + NetFraming.HeaderLength, (int)n));
            readPos += (int)n + NetFraming.HeaderLength;
        }
    }

    // A partial frame may always be pending, so the stream might never rewind: bytes already handed
    // out are dropped when room is needed. In place when that moves no more than it frees (amortised),
    // else into a larger array.
    void MakeRoom(int length)
    {
        if (stream.Length - writePos >= length)
            return;
        int kept = writePos - freePos;
        if (kept <= freePos && stream.Length - kept >= length)
        {
            System.Buffer.BlockCopy(stream, freePos, stream, 0, kept);
        }
        else
        {
            long wanted = Math.Max(2L * stream.Length, (long)kept + length);
            var grown = new byte[(int)Math.Min(wanted, Array.MaxLength)];
            System.Buffer.BlockCopy(stream, freePos, grown, 0, kept);
            stream = grown;
        }
        if (freePos > 0)
        {
            for (int i = messageQueue.Count; i > 0; i--)
            {
                var m = messageQueue.Dequeue();
                messageQueue.Enqueue(new Message(m.offset - freePos, m.length));
            }
        }
        readPos -= freePos;
        writePos = kept;
        freePos = 0;
    }

    public int PeekBufferLength() => messageQueue.Peek().length;

    /// <summary>Copies the oldest message to the start of <paramref name="target"/> and returns its length.</summary>
    public int FetchMessageInQueue(byte[] target)
    {
        var m = messageQueue.Dequeue();
        System.Buffer.BlockCopy(stream, m.offset, target, 0, m.length);
        freePos = m.offset + m.length;
        return m.length;
    }

    public void Dispose()
    {
        messageQueue.Clear();
        stream = [];
        writePos = readPos = freePos = 0;
    }
}

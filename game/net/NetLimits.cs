namespace Glimr.WebGL;

/// <summary>
/// How much a net client holds for its peer and for its scripts. Both counts matter: an empty message
/// carries no payload bytes but still costs a queue slot and a script call. Reading stops while the
/// received backlog is at a limit and resumes once delivery has worked it down to half; a send queue past
/// a limit means the peer does not take what is sent, and the client disconnects with the reason. 0 switches
/// a limit off.
/// </summary>
public sealed class NetLimits
{
    public const int DefaultReceiveBacklogBytes = 4 * 1024 * 1024;
    public const int DefaultReceiveBacklogMessages = 65_536;
    public const int DefaultSendQueueBytes = 16 * 1024 * 1024;
    public const int DefaultSendQueueMessages = 10_000;

    int maxPayloadLength = NetFraming.DefaultMaxPayloadLength;
    int receiveBacklogBytes = DefaultReceiveBacklogBytes;
    int receiveBacklogMessages = DefaultReceiveBacklogMessages;
    long sendQueueBytes = DefaultSendQueueBytes;
    int sendQueueMessages = DefaultSendQueueMessages;

    /// <summary>
    /// Largest payload a received length prefix may announce. The peer must not decide how much we
    /// allocate: a larger prefix is a protocol error that drops the connection.
    /// </summary>
    public int MaxPayloadLength
    {
        get => maxPayloadLength;
        set => maxPayloadLength = NotNegative(value);
    }

    /// <summary>Bytes received and not yet delivered at which reading stops.</summary>
    public int ReceiveBacklogBytes
    {
        get => receiveBacklogBytes;
        set => receiveBacklogBytes = NotNegative(value);
    }

    /// <summary>Messages received and not yet delivered at which reading stops.</summary>
    public int ReceiveBacklogMessages
    {
        get => receiveBacklogMessages;
        set => receiveBacklogMessages = NotNegative(value);
    }

    /// <summary>Frame bytes waiting to be sent past which the client disconnects.</summary>
    public long SendQueueBytes
    {
        get => sendQueueBytes;
        set => sendQueueBytes = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Messages waiting to be sent past which the client disconnects.</summary>
    public int SendQueueMessages
    {
        get => sendQueueMessages;
        set => sendQueueMessages = NotNegative(value);
    }

    static int NotNegative(int value) => value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));

    /// <summary>Whether a received backlog of this size stops reading.</summary>
    public bool ReceiveFull(long bytes, int messages) =>
        (receiveBacklogBytes > 0 && bytes >= receiveBacklogBytes) || (receiveBacklogMessages > 0 && messages >= receiveBacklogMessages);

    /// <summary>Whether a stopped reader may go on: the backlog is down to half of both limits.</summary>
    public bool ReceiveLow(long bytes, int messages) =>
        bytes <= receiveBacklogBytes / 2 && messages <= receiveBacklogMessages / 2;

    /// <summary>Why a send queue of this size is too long, or null while it is within both limits.</summary>
    public string? SendOverflow(long bytes, int messages)
    {
        if ((sendQueueBytes > 0 && bytes > sendQueueBytes) || (sendQueueMessages > 0 && messages > sendQueueMessages))
            return $"{messages} messages of {bytes} bytes would wait to be sent, past the limit of {sendQueueMessages} messages or {sendQueueBytes} bytes";
        return null;
    }
}

using System.Net.WebSockets;
using Vexa;
using PlatformSocket = System.Net.WebSockets.ClientWebSocket;

namespace Glimr.WebGL;

/// <summary>
/// A WebSocket transport: connect, send and receive run as worker tasks; their outcomes are queued
/// under a lock and raised on the main thread by <see cref="Update"/>, which
/// <see cref="WebSocketManager"/> calls once per frame. Received bytes are queued as they arrive, whatever
/// the message boundaries (frames are cut from the joined bytes anyway), so no whole message is ever
/// assembled; <see cref="Limits"/> bound what waits in either direction.
/// </summary>
public class WebSocket
{
    const int SegmentLength = 65536;

    readonly string address;
    volatile PlatformSocket? socket;
    readonly ReceiveBuffer receiveBuffer;
    readonly object sendQueueLock = new();
    readonly Queue<SendBuffer> sendQueue = new();
    bool isSendTaskRunning;
    readonly Queue<EventArgs> eventQueue = new();
    readonly object eventQueueLock = new();
    Task? connectTask;
    Task? sendTask;
    bool protocolErrorRaised;
    volatile bool closeRequested;
    // Received bytes queued for the main thread; the receive task waits while they reach the limit.
    long queuedReceiveBytes;
    TaskCompletionSource? receiveRoom;
    bool disposed;
    // Frame bytes and messages handed to the send task and not yet on the wire (under sendQueueLock).
    long queuedSendBytes;
    int queuedSendMessages;

    public WebSocket(string address, ReceiveBuffer receiveBuffer)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(receiveBuffer);
        this.address = address;
        this.receiveBuffer = receiveBuffer;
        MaxMessageLength = receiveBuffer.MaxPayloadLength + NetFraming.HeaderLength;
    }

    public virtual string Address => address;

    public virtual event EventHandler<OpenEventArgs>? OnOpen;

    public virtual event EventHandler<CloseEventArgs>? OnClose;

    public virtual event EventHandler<ErrorEventArgs>? OnError;

    /// <summary>Longest WebSocket message the receive task accepts; a longer one drops the connection.</summary>
    public long MaxMessageLength { get; set; }

    /// <summary>The bounds of the backlogs; the client hands over its own before connecting.</summary>
    public NetLimits Limits { get; set; } = new();

    internal long QueuedReceiveBytes
    {
        get
        {
            lock (eventQueueLock)
                return queuedReceiveBytes;
        }
    }

    internal long QueuedSendBytes
    {
        get
        {
            lock (sendQueueLock)
                return queuedSendBytes;
        }
    }

    /// <summary>Why the connection was dropped for a protocol error, or null.</summary>
    public string? ProtocolErrorReason { get; private set; }

    /// <summary>The platform socket exists and is open.</summary>
    public bool isOpening => socket is { State: WebSocketState.Open };

    public virtual void ConnectAsync()
    {
        WebSocketManager.Instance.Add(this);
        var s = new PlatformSocket();
        socket = s;
        connectTask = Task.Run(() => ConnectTask(s));
    }

    async Task ConnectTask(PlatformSocket s)
    {
        try
        {
            await s.ConnectAsync(new Uri(address), CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            QueueEvent(new ErrorEventArgs(e.Message));
            QueueEvent(new CloseEventArgs((ushort)CloseStatusCode.Abnormal, e.Message));
            DropSocket(s);
            return;
        }
        // A close asked for while connecting waited for the open socket: the scripts asked to leave, so the
        // open is not reported, the close goes out now, and its close event reports the disconnect.
        if (!closeRequested)
            QueueEvent(new OpenEventArgs());
        StartSendTask(null);
        await ReceiveTask(s).ConfigureAwait(false);
    }

    async Task ReceiveTask(PlatformSocket s)
    {
        var segment = new byte[SegmentLength];
        long messageLength = 0;
        ushort code = 0;
        string reason = "";
        try
        {
            while (true)
            {
                await WaitForReceiveRoom().ConfigureAwait(false);
                var result = await s.ReceiveAsync(new ArraySegment<byte>(segment), CancellationToken.None).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    code = (ushort)(result.CloseStatus ?? WebSocketCloseStatus.Empty);
                    reason = result.CloseStatusDescription ?? "";
                    await AnswerClose(s, result.CloseStatus).ConfigureAwait(false);
                    break;
                }
                messageLength += result.Count;
                if (messageLength > MaxMessageLength)
                {
                    ProtocolErrorReason = $"[WebSocket] message longer than {MaxMessageLength} bytes";
                    throw new WebSocketException(WebSocketError.Faulted, ProtocolErrorReason);
                }
                if (result.EndOfMessage)
                    messageLength = 0;
                if (result.MessageType == WebSocketMessageType.Binary && result.Count > 0)
                    QueueReceived(segment.AsSpan(0, result.Count).ToArray());
            }
        }
        catch (Exception e)
        {
            QueueEvent(new ErrorEventArgs(e.Message));
            code = (ushort)CloseStatusCode.Abnormal;
            reason = e.Message;
        }
        finally
        {
            QueueEvent(new CloseEventArgs(code, reason));
            DropSocket(s);
        }
    }

    // Completes the closing handshake the server started, so it sees a clean close rather than an abort.
    static async Task AnswerClose(PlatformSocket s, WebSocketCloseStatus? status)
    {
        if (s.State != WebSocketState.CloseReceived)
            return;
        try
        {
            await s.CloseOutputAsync(status ?? WebSocketCloseStatus.NormalClosure, "", CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // The connection ends either way.
        }
    }

    void DropSocket(PlatformSocket s)
    {
        lock (sendQueueLock)
        {
            sendQueue.Clear();
            queuedSendBytes = 0;
            queuedSendMessages = 0;
        }
        s.Dispose();
        if (socket == s)
            socket = null;
    }

    void QueueEvent(EventArgs e)
    {
        lock (eventQueueLock)
        {
            // Nobody dispatches the events of a disposed socket.
            if (!disposed)
                eventQueue.Enqueue(e);
        }
    }

    void QueueReceived(byte[] bytes)
    {
        lock (eventQueueLock)
        {
            if (disposed)
                return;
            eventQueue.Enqueue(new MessageEventArgs(Opcode.Binary, bytes));
            queuedReceiveBytes += bytes.Length;
        }
    }

    // Receive task: while the queued bytes are at the limit, leave further bytes with the peer (TCP holds it
    // back) until the main thread has taken half of them.
    async Task WaitForReceiveRoom()
    {
        while (true)
        {
            Task wait;
            lock (eventQueueLock)
            {
                int limit = Limits.ReceiveBacklogBytes;
                if (disposed || limit == 0 || queuedReceiveBytes < limit)
                    return;
                receiveRoom ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                wait = receiveRoom.Task;
            }
            await wait.ConfigureAwait(false);
        }
    }

    // Under eventQueueLock.
    void WakeReceiveIfRoom()
    {
        if (receiveRoom != null && (disposed || queuedReceiveBytes <= Limits.ReceiveBacklogBytes / 2))
        {
            receiveRoom.TrySetResult();
            receiveRoom = null;
        }
    }

    public virtual void SendAsync(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!isOpening || protocolErrorRaised)
            return;
        int frameLength = data.Length + NetFraming.HeaderLength;
        string? overflow;
        lock (sendQueueLock)
        {
            overflow = Limits.SendOverflow(queuedSendBytes + frameLength, queuedSendMessages + 1);
            if (overflow == null)
            {
                queuedSendBytes += frameLength;
                queuedSendMessages++;
            }
        }
        if (overflow != null)
        {
            // A close would only queue behind the sends that do not leave: abort instead.
            RaiseProtocolError("[WebSocket] " + overflow, abort: true);
            return;
        }
        StartSendTask(SendBuffer.ForData(data));
    }

    public virtual void CloseAsync() => CloseAsync(CloseStatusCode.Normal, "Normal Closure");

    void CloseAsync(CloseStatusCode code, string description)
    {
        if (socket == null)
            return;
        closeRequested = true;
        StartSendTask(SendBuffer.ForClose((ushort)code, description));
    }

    /// <summary>Queues <paramref name="buffer"/>, if any, and starts the send task unless it runs or nothing waits.</summary>
    void StartSendTask(SendBuffer? buffer)
    {
        // Enqueue and the task's decision to stop share the lock, so a buffer cannot be left behind.
        lock (sendQueueLock)
        {
            if (buffer != null)
                sendQueue.Enqueue(buffer);
            if (isSendTaskRunning || sendQueue.Count == 0)
                return;
            isSendTaskRunning = true;
        }
        sendTask = Task.Run(SendTask);
    }

    async Task SendTask()
    {
        try
        {
            while (true)
            {
                SendBuffer buffer;
                PlatformSocket? s;
                lock (sendQueueLock)
                {
                    s = socket;
                    if (sendQueue.Count == 0 || s is not { State: WebSocketState.Open })
                    {
                        isSendTaskRunning = false;
                        return;
                    }
                    buffer = sendQueue.Dequeue();
                }
                if (buffer.isClose)
                {
                    await s.CloseOutputAsync((WebSocketCloseStatus)buffer.closeCode, buffer.closeDescription, CancellationToken.None).ConfigureAwait(false);
                    continue;
                }
                await s.SendAsync(buffer.Bytes, WebSocketMessageType.Binary, true, CancellationToken.None).ConfigureAwait(false);
                lock (sendQueueLock)
                {
                    // Counted down to nothing already when the connection ended meanwhile.
                    queuedSendBytes = Math.Max(0, queuedSendBytes - buffer.bufferLength);
                    queuedSendMessages = Math.Max(0, queuedSendMessages - 1);
                }
            }
        }
        catch (Exception e)
        {
            QueueEvent(new ErrorEventArgs(e.Message));
            lock (sendQueueLock)
                isSendTaskRunning = false;
        }
    }

    /// <summary>
    /// Main thread: raises the queued events in order. While the cut messages waiting for the scripts are
    /// at a limit, received bytes (and what follows them) stay queued until delivery catches up.
    /// </summary>
    public void Update()
    {
        while (true)
        {
            EventArgs e;
            lock (eventQueueLock)
            {
                if (eventQueue.Count == 0)
                    return;
                if (eventQueue.Peek() is MessageEventArgs && ScriptsBehind())
                    return;
                e = eventQueue.Dequeue();
                if (e is MessageEventArgs received)
                {
                    queuedReceiveBytes -= received.rawData.Length;
                    WakeReceiveIfRoom();
                }
            }
            switch (e)
            {
                case OpenEventArgs open:
                    OnOpen?.Invoke(this, open);
                    break;
                case MessageEventArgs message:
                    receiveBuffer.WriteBuffer(message.rawData, message.rawData.Length);
                    if (receiveBuffer.ProtocolErrorReason != null && !protocolErrorRaised)
                        RaiseProtocolError(receiveBuffer.ProtocolErrorReason, abort: false);
                    break;
                case ErrorEventArgs error:
                    // After a fault of our own finding, the errors that ending the connection causes say nothing new.
                    if (!protocolErrorRaised)
                        OnError?.Invoke(this, error);
                    break;
                case CloseEventArgs close:
                    WebSocketManager.Existing?.Remove(this);
                    OnClose?.Invoke(this, close);
                    break;
            }
        }
    }

    // Only cut messages count: bytes of a frame still incomplete cannot be delivered, so holding them back
    // would wait for ever.
    bool ScriptsBehind() =>
        receiveBuffer.MessageCount > 0 && Limits.ReceiveFull(receiveBuffer.PendingBytes, receiveBuffer.MessageCount);

    void RaiseProtocolError(string reason, bool abort)
    {
        protocolErrorRaised = true;
        ProtocolErrorReason = reason;
        OnError?.Invoke(this, new ErrorEventArgs(reason));
        if (abort)
            socket?.Abort();
        else
            CloseAsync(CloseStatusCode.TooBig, "message too big");
    }

    public void Dispose()
    {
        lock (eventQueueLock)
        {
            disposed = true;
            eventQueue.Clear();
            queuedReceiveBytes = 0;
            WakeReceiveIfRoom();
        }
        WebSocketManager.Existing?.Remove(this);
        if (connectTask is { IsCompleted: true })
            connectTask.Dispose();
        if (sendTask is { IsCompleted: true })
            sendTask.Dispose();
    }
}

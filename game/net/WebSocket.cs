using System.Net.WebSockets;
using Vexa;
using PlatformSocket = System.Net.WebSockets.ClientWebSocket;

namespace Glimr.WebGL;

/// <summary>
/// A WebSocket transport: connect, send and receive run as worker tasks; their outcomes are queued
/// under a lock and raised on the main thread by <see cref="Update"/>, which
/// <see cref="WebSocketManager"/> calls once per frame.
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

    /// <summary>
    /// Longest WebSocket message the receive task assembles; a longer one drops the connection, so the
    /// peer cannot make us buffer without bound.
    /// </summary>
    public long MaxMessageLength { get; set; }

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
        var assembly = new MemoryStream();
        ushort code = 0;
        string reason = "";
        try
        {
            while (true)
            {
                var result = await s.ReceiveAsync(new ArraySegment<byte>(segment), CancellationToken.None).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    code = (ushort)(result.CloseStatus ?? WebSocketCloseStatus.Empty);
                    reason = result.CloseStatusDescription ?? "";
                    await AnswerClose(s, result.CloseStatus).ConfigureAwait(false);
                    break;
                }
                assembly.Write(segment, 0, result.Count);
                if (assembly.Length > MaxMessageLength)
                {
                    ProtocolErrorReason = $"[WebSocket] message longer than {MaxMessageLength} bytes";
                    throw new WebSocketException(WebSocketError.Faulted, ProtocolErrorReason);
                }
                if (!result.EndOfMessage)
                    continue;
                if (result.MessageType == WebSocketMessageType.Binary)
                    QueueEvent(new MessageEventArgs(Opcode.Binary, assembly.ToArray()));
                assembly.SetLength(0);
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
            sendQueue.Clear();
        s.Dispose();
        if (socket == s)
            socket = null;
    }

    void QueueEvent(EventArgs e)
    {
        lock (eventQueueLock)
            eventQueue.Enqueue(e);
    }

    public virtual void SendAsync(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!isOpening)
            return;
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
                    await s.CloseOutputAsync((WebSocketCloseStatus)buffer.closeCode, buffer.closeDescription, CancellationToken.None).ConfigureAwait(false);
                else
                    await s.SendAsync(buffer.Bytes, WebSocketMessageType.Binary, true, CancellationToken.None).ConfigureAwait(false);
            }
        }
        catch (Exception e)
        {
            QueueEvent(new ErrorEventArgs(e.Message));
            lock (sendQueueLock)
                isSendTaskRunning = false;
        }
    }

    /// <summary>Main thread: raises the queued events in order.</summary>
    public void Update()
    {
        while (true)
        {
            EventArgs e;
            lock (eventQueueLock)
            {
                if (eventQueue.Count == 0)
                    return;
                e = eventQueue.Dequeue();
            }
            switch (e)
            {
                case OpenEventArgs open:
                    OnOpen?.Invoke(this, open);
                    break;
                case MessageEventArgs message:
                    receiveBuffer.WriteBuffer(message.rawData, message.rawData.Length);
                    if (receiveBuffer.ProtocolErrorReason != null && !protocolErrorRaised)
                        RaiseProtocolError(receiveBuffer.ProtocolErrorReason);
                    break;
                case ErrorEventArgs error:
                    OnError?.Invoke(this, error);
                    break;
                case CloseEventArgs close:
                    WebSocketManager.Existing?.Remove(this);
                    OnClose?.Invoke(this, close);
                    break;
            }
        }
    }

    void RaiseProtocolError(string reason)
    {
        protocolErrorRaised = true;
        ProtocolErrorReason = reason;
        OnError?.Invoke(this, new ErrorEventArgs(reason));
        CloseAsync(CloseStatusCode.TooBig, "message too big");
    }

    public void Dispose()
    {
        WebSocketManager.Existing?.Remove(this);
        if (connectTask is { IsCompleted: true })
            connectTask.Dispose();
        if (sendTask is { IsCompleted: true })
            sendTask.Dispose();
    }
}

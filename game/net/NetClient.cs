using System.Net;
using System.Net.Sockets;
using Glimr.WebGL;
using Vexa;

namespace Glimr.Modules;

/// <summary>
/// The TCP game-server connection. Name resolution, connect, send and receive complete on worker
/// threads; every result reaches the main thread through <see cref="SRPScheduler.PostTask"/>.
/// Received bytes are cut into messages on the main thread and delivered at a per-frame budget;
/// outgoing messages are framed, queued and sent one at a time.
/// </summary>
public class NetClient : BaseNetClient
{
    volatile Socket? socket;

    public readonly int ReadLength = 65536;

    readonly NetBuffer readBuffer;
    byte[] messageBuffer = new byte[16384];
    readonly List<WriteMessageGroup> writeQueue = new();
    bool writing;
    readonly int sendMsgCountPerFrame = 1;
    readonly ReadMessage readMessage;
    LinkedListNode<Action>? handle;
    readonly int minReadMsgCountPerFrame = 10;
    readonly int maxReadMsgCountPerFrame = 200;

    // Set once the socket is closed on purpose or after a failure; completions that find it set end silently.
    volatile bool closed;
    bool connectStarted;

    Thread? receiveThread;
    readonly SemaphoreSlim receiveArmed = new(0);
    byte[]? armedBuffer;
    int armedOffset;
    readonly SocketAsyncEventArgs sendArgs = new();
    int receivedCount;
    WriteMessageGroup? sendingGroup;
    // Signalled while no frame is partly on the wire, so Disconnect can flush without interleaving.
    readonly ManualResetEventSlim sendIdle = new(true);

    // Cached so the receive and send paths post no new delegates.
    readonly Action processReceiveTask;
    readonly Action connectionLostTask;
    readonly Action sendDoneTask;

    public NetClient()
    {
        readBuffer = new NetBuffer(2 * ReadLength);
        readMessage = new ReadMessage();
        processReceiveTask = ProcessReceive;
        connectionLostTask = OnConnectionLost;
        sendDoneTask = OnGroupSent;
        sendArgs.Completed += static (sender, e) => ((NetClient)e.UserToken!).OnSendCompleted(e);
        sendArgs.UserToken = this;
        handle = SRPScheduler.Instance.AddFrameListener(DeliverMessages);
    }

    /// <summary>Milliseconds a connect may take before it is reported as failed; 0 leaves it to the system.</summary>
    public int ConnectTimeout
    {
        get => connectTimeout;
        set => connectTimeout = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    int connectTimeout;

    /// <summary>Milliseconds <see cref="Disconnect"/> waits for a send in flight and for its own flush of the queued frames.</summary>
    public int DisconnectTimeout
    {
        get => disconnectTimeout;
        set => disconnectTimeout = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    int disconnectTimeout = 5000;

    // Reading waits while the scripts are behind (see Limits); TCP then holds the peer back.
    bool receivePaused;

    // Frames from SendMsg until they are on the wire, the one in flight included.
    long unsentBytes;
    int unsentMessages;

    internal bool ReceivePaused => receivePaused;

    internal int PendingBytes => readMessage.PendingBytes;

    public bool IsConnected => socket is { } s && !closed && s.Connected;

    internal int ReadBufferCapacity => readBuffer.Capacity;

    internal int ReadMessageCapacity => readMessage.Capacity;

    internal int MessageBufferLength => messageBuffer.Length;

    internal int PendingMessageCount => readMessage.MessageCount;

    internal int QueuedGroupCount => writeQueue.Count;

    internal long UnsentBytes => unsentBytes;

    internal int UnsentMessages => unsentMessages;

    /// <summary>Whether a frame is partly on the wire.</summary>
    internal bool SendInFlight => !sendIdle.IsSet;

    /// <summary>Bytes waiting in the socket, not yet received.</summary>
    internal int UnreadSocketBytes => socket is { } s && !closed ? s.Available : 0;

    /// <summary>Received bytes handed to the main thread so far.</summary>
    internal long ReceivedByteCount { get; private set; }

    /// <summary>Runs received bytes through the main-thread cutting path as receives of at most <see cref="ReadLength"/> would.</summary>
    internal void FeedReceived(ReadOnlySpan<byte> chunk)
    {
        while (chunk.Length > 0)
        {
            int n = Math.Min(chunk.Length, ReadLength);
            int offset = readBuffer.Prepare(ReadLength);
            chunk[..n].CopyTo(readBuffer.buffer.AsSpan(offset));
            ProcessReadBuffer(n);
            chunk = chunk[n..];
        }
    }

    /// <summary>Runs the per-frame delivery step once.</summary>
    internal void DeliverForTest() => DeliverMessages();

    public override void Connect(string host, int port, bool isWss, ConnectDelegate? completeDelegate)
    {
        base.Connect(host, port, isWss, completeDelegate);
        // Information, as the start-up loader's progress lines are: a normal login must leave a clean run clean.
        Log.Info($"[Socket] Connect: {host} {port}");
        // A client connects once, whether that attempt is still resolving, succeeded or failed.
        if (connectStarted || socket != null)
        {
            ExecuteConnectEvent(false);
            return;
        }
        connectStarted = true;
        var attempt = new ConnectAttempt(this, completeDelegate, port, connectTimeout);
        Task<IPAddress[]> resolving;
        try
        {
            resolving = Dns.GetHostAddressesAsync(host);
        }
        catch (Exception e)
        {
            resolving = Task.FromException<IPAddress[]>(e);
        }
        resolving.ContinueWith(static (task, state) => ((ConnectAttempt)state!).OnResolved(task), attempt,
            CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Main thread: runs a connect outcome, clearing the pending slot when it still holds this callback.</summary>
    void ReportConnect(ConnectDelegate? callback, bool ok)
    {
        if (ReferenceEquals(connectDelegate, callback))
            connectDelegate = null;
        callback?.Invoke(ok);
    }

    public override void StartReceive()
    {
        var s = socket;
        try
        {
            if (s == null)
                throw new SocketException((int)SocketError.NotConnected);
            if (closed)
                throw new ObjectDisposedException(nameof(Socket));
            int offset = readBuffer.Prepare(ReadLength);
            // The receive itself runs on the worker, so the main thread never waits in the socket.
            armedBuffer = readBuffer.buffer;
            armedOffset = offset;
            if (receiveThread == null)
            {
                receiveThread = new Thread(ReceiveLoop) { IsBackground = true, Name = "NetClient receive" };
                receiveThread.Start();
            }
            receiveArmed.Release();
        }
        catch (Exception e)
        {
            Log.Error("[NetClient]Socket receive: " + e.Message);
            CloseSocket();
            ExecuteDisconnectEvent();
        }
    }

    // The receive worker: one blocking receive per arming, into the area the main thread prepared.
    // It wakes straight from the socket when bytes arrive, with no hop through a pool.
    void ReceiveLoop()
    {
        while (true)
        {
            receiveArmed.Wait();
            var s = socket;
            if (closed || s == null)
                return;
            int n;
            SocketError error;
            try
            {
                n = s.Receive(armedBuffer!, armedOffset, ReadLength, SocketFlags.None, out error);
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            OnReceived(n, error);
            if (closed)
                return;
        }
    }

    // Receive worker: hand over, never touch buffers.
    void OnReceived(int n, SocketError error)
    {
        if (closed)
            return;
        if (error == SocketError.Success)
        {
            if (n > 0)
            {
                receivedCount = n;
                SRPScheduler.Instance.PostTask(processReceiveTask);
            }
            else
            {
                SRPScheduler.Instance.PostTask(connectionLostTask);
            }
            return;
        }
        if (error is SocketError.OperationAborted or SocketError.Interrupted)
            return;
        Log.Error("Socket receive: " + new SocketException((int)error).Message);
        SRPScheduler.Instance.PostTask(connectionLostTask);
    }

    void ProcessReceive()
    {
        ReceivedByteCount += receivedCount;
        ProcessReadBuffer(receivedCount);
        if (!IsConnected)
            return;
        // While the scripts are far behind, leave the bytes with the peer (TCP holds them back) rather
        // than let a fast peer grow our backlog without bound; delivery resumes the receive. Messages count
        // as well as bytes: a flood of empty frames has no bytes at all.
        if (Limits.ReceiveFull(readMessage.PendingBytes, readMessage.MessageCount))
        {
            receivePaused = true;
            return;
        }
        StartReceive();
    }

    void ProcessReadBuffer(int n)
    {
        if (!readBuffer.Submit(n))
            Log.Error("[NetClient]ProcessReadBuffer, NetClient receive buffer submit out of range.");
        var buf = readBuffer.buffer;
        while (readBuffer.Payload >= NetFraming.HeaderLength)
        {
            int start = readBuffer.readPos;
            uint length = NetFraming.ReadPrefix(buf.AsSpan(start, NetFraming.HeaderLength));
            if (length > (uint)Limits.MaxPayloadLength)
            {
                readBuffer.Reset();
                Drop($"[NetClient]ProcessReadBuffer, message length {length} exceeds the limit {Limits.MaxPayloadLength}, disconnecting.");
                return;
            }
            if ((uint)(readBuffer.Payload - NetFraming.HeaderLength) < length)
                break;
            readMessage.PushBuffer(buf, start + NetFraming.HeaderLength, (int)length);
            readBuffer.Consume((int)length + NetFraming.HeaderLength);
        }
    }

    /// <summary>Main thread: ends the connection for a fault of the peer's, with the reason.</summary>
    void Drop(string reason)
    {
        Log.Error(reason);
        bool wasOpen = !closed;
        CloseSocket();
        DropQueuedSends();
        if (!wasOpen)
            return;
        DisconnectReason = reason;
        ExecuteDisconnectEvent();
    }

    void OnConnectionLost()
    {
        // Our own close already told the scripts; a late completion must not tell them twice.
        if (closed)
            return;
        CloseSocket();
        DropQueuedSends();
        ExecuteDisconnectEvent();
    }

    /// <summary>Main thread, once the socket is closed: messages not yet sent are dropped.</summary>
    void DropQueuedSends()
    {
        writeQueue.Clear();
        unsentBytes = 0;
        unsentMessages = 0;
    }

    void DeliverMessages()
    {
        int waiting = readMessage.MessageCount;
        if (waiting == 0)
            return;
        int n = NetFraming.DeliveryCount(waiting, minReadMsgCountPerFrame, maxReadMsgCountPerFrame);
        for (int i = 0; i < n && readMessage.MessageCount > 0; i++)
        {
            int length = readMessage.PeekBufferLength();
            if (messageBuffer.Length < length)
                messageBuffer = new byte[length];
            readMessage.PopBuffer(messageBuffer);
            ExecuteReceiveEvent(messageBuffer, length);
        }
        if (receivePaused && Limits.ReceiveLow(readMessage.PendingBytes, readMessage.MessageCount))
        {
            receivePaused = false;
            if (IsConnected)
                StartReceive();
        }
    }

    public override void SendMsg(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!IsConnected)
        {
            CloseSocket();
            ExecuteDisconnectEvent();
            return;
        }
        // Sends leave one per engine step and only as fast as the peer reads: a queue past the limits means
        // the peer has stopped reading (or the scripts send far more than can leave), and waiting would only
        // grow it.
        int frameLength = data.Length + NetFraming.HeaderLength;
        if (Limits.SendOverflow(unsentBytes + frameLength, unsentMessages + 1) is { } overflow)
        {
            Drop("[NetClient]SendMsg, " + overflow + ", disconnecting.");
            return;
        }
        unsentBytes += frameLength;
        unsentMessages++;
        WriteMessageGroup group;
        if (writeQueue.Count == 0)
        {
            group = WriteMessageGroup.Alloc();
        }
        else
        {
            int last = writeQueue.Count - 1;
            group = writeQueue[last];
            writeQueue.RemoveAt(last);
            if (group.totalMessageCount >= sendMsgCountPerFrame)
            {
                writeQueue.Add(group);
                group = WriteMessageGroup.Alloc();
            }
        }
        group.SetData(data);
        writeQueue.Add(group);
        if (!writing)
            Flush();
    }

    void Flush()
    {
        if (writeQueue.Count == 0 || closed)
        {
            // After a break the queued messages are dropped.
            if (closed)
                DropQueuedSends();
            writing = false;
            return;
        }
        var group = writeQueue[0];
        writeQueue.RemoveAt(0);
        writing = true;
        sendingGroup = group;
        sendIdle.Reset();
        try
        {
            SendFromCurrent(group);
        }
        catch (Exception e)
        {
            Log.Error("[NetClient]Socket send error: " + e.Message);
            writing = false;
            sendIdle.Set();
            CloseSocket();
            ExecuteDisconnectEvent();
        }
    }

    // Sends the group's current message from where it stopped; loops while sends complete at once.
    void SendFromCurrent(WriteMessageGroup group)
    {
        var s = socket ?? throw new SocketException((int)SocketError.NotConnected);
        while (true)
        {
            var message = group.GetWriteMessage();
            sendArgs.SetBuffer(message.FrameBuffer, message.ByteSended, message.FrameLength - message.ByteSended);
            if (s.SendAsync(sendArgs))
                return;
            if (!AdvanceAfterSend(sendArgs))
                return;
        }
    }

    void OnSendCompleted(SocketAsyncEventArgs e)
    {
        if (!AdvanceAfterSend(e))
            return;
        try
        {
            SendFromCurrent(sendingGroup!);
        }
        catch (Exception ex) when (ex is ObjectDisposedException || closed)
        {
            sendIdle.Set();
        }
        catch (Exception ex)
        {
            Log.Error("[NetClient]SendCallback, Socket send: " + ex.Message);
            sendIdle.Set();
            SRPScheduler.Instance.PostTask(connectionLostTask);
        }
    }

    /// <summary>Accounts a finished send; true when more of the group must go out now.</summary>
    bool AdvanceAfterSend(SocketAsyncEventArgs e)
    {
        if (closed || e.SocketError == SocketError.OperationAborted)
        {
            sendIdle.Set();
            return false;
        }
        if (e.SocketError != SocketError.Success)
        {
            Log.Error("[NetClient]SendCallback, Socket send: " + new SocketException((int)e.SocketError).Message);
            sendIdle.Set();
            SRPScheduler.Instance.PostTask(connectionLostTask);
            return false;
        }
        var group = sendingGroup!;
        var message = group.GetWriteMessage();
        message.ByteSended += e.BytesTransferred;
        if (message.ByteSended < message.FrameLength)
            return true;
        group.curIndex++;
        if (group.curIndex < group.totalMessageCount)
            return true;
        sendIdle.Set();
        // The next group leaves from the main thread: a backlog goes out one group per engine step.
        SRPScheduler.Instance.PostTask(sendDoneTask);
        return false;
    }

    void OnGroupSent()
    {
        var group = sendingGroup;
        sendingGroup = null;
        try
        {
            if (group != null)
            {
                // After a close the counts were reset with the queue.
                for (int i = 0; i < group.totalMessageCount && !closed; i++)
                    unsentBytes -= group.messagesList[i]!.FrameLength;
                if (!closed)
                    unsentMessages -= group.totalMessageCount;
                WriteMessageGroup.Free(group);
            }
        }
        finally
        {
            Flush();
        }
    }

    public override void Disconnect()
    {
        var s = socket;
        if (s == null || closed || !s.Connected)
            return;
        try
        {
            // Wait for the frame on the wire first: a second writer would interleave bytes.
            bool idle = !writing || sendIdle.Wait(disconnectTimeout);
            if (writeQueue.Count > 0)
            {
                if (idle)
                {
                    var pending = GatherQueuedFrames();
                    s.SendTimeout = disconnectTimeout;
                    s.Send(pending);
                }
                else
                {
                    Log.Warning($"[NetClient]Disconnect, the send in flight did not complete, {writeQueue.Count} queued messages dropped.");
                    writeQueue.Clear();
                }
            }
            closed = true;
            receiveArmed.Release();
            DropQueuedSends();
            s.Shutdown(SocketShutdown.Both);
            s.Close();
            ExecuteDisconnectEvent();
        }
        catch (Exception e)
        {
            Log.Error("[NetClient]Socket disconnect: " + e.Message);
            CloseSocket();
            DropQueuedSends();
        }
    }

    byte[] GatherQueuedFrames()
    {
        int total = 0;
        for (int g = 0; g < writeQueue.Count; g++)
        {
            var group = writeQueue[g];
            for (int i = group.curIndex; i < group.totalMessageCount; i++)
                total += group.messagesList[i]!.FrameLength;
        }
        var pending = new byte[total];
        int offset = 0;
        for (int g = 0; g < writeQueue.Count; g++)
        {
            var group = writeQueue[g];
            for (int i = group.curIndex; i < group.totalMessageCount; i++)
            {
                var message = group.messagesList[i]!;
                System.Buffer.BlockCopy(message.FrameBuffer, 0, pending, offset, message.FrameLength);
                offset += message.FrameLength;
            }
        }
        // The groups are dropped, not recycled.
        writeQueue.Clear();
        return pending;
    }

    public override void Clear()
    {
        base.Clear();
        if (handle != null)
        {
            SRPScheduler.Instance.RemoveFrameListener(handle);
            handle = null;
        }
    }

    void CloseSocket()
    {
        var s = socket;
        if (s == null)
            return;
        closed = true;
        // A parked receive worker wakes, sees the close and ends.
        receiveArmed.Release();
        try
        {
            s.Close();
        }
        catch (Exception)
        {
            // Closing is best effort; the client is finished either way.
        }
        sendIdle.Set();
    }

    /// <summary>
    /// One connect attempt: carries the callback through resolution and connect on worker threads. A server that
    /// cannot be resolved or reached is a warning: the script hears of it through the callback and tells the player.
    /// </summary>
    sealed class ConnectAttempt
    {
        readonly NetClient client;
        readonly ConnectDelegate? callback;
        readonly int port;
        readonly int timeout;
        Timer? timer;
        int finished;

        public ConnectAttempt(NetClient client, ConnectDelegate? callback, int port, int timeout)
        {
            this.client = client;
            this.callback = callback;
            this.port = port;
            this.timeout = timeout;
        }

        public void OnResolved(Task<IPAddress[]> task)
        {
            if (!task.IsCompletedSuccessfully || task.Result.Length == 0)
            {
                Log.Warning("[NetClient]Connect failed: can not resolve DNS.");
                PostOutcome(false);
                return;
            }
            try
            {
                var address = task.Result[0];
                var s = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
                s.ReceiveBufferSize = client.ReadLength;
                client.socket = s;
                var args = new SocketAsyncEventArgs { RemoteEndPoint = new IPEndPoint(address, port), UserToken = this };
                args.Completed += static (sender, e) => ((ConnectAttempt)e.UserToken!).OnConnected(e);
                if (timeout > 0)
                    timer = new Timer(static state => ((ConnectAttempt)state!).OnTimedOut(), this, timeout, Timeout.Infinite);
                if (!s.ConnectAsync(args))
                    OnConnected(args);
            }
            catch (Exception e)
            {
                if (Interlocked.Exchange(ref finished, 1) != 0)
                    return;
                timer?.Dispose();
                Log.Warning("[NetClient]Connect failed: " + e.Message);
                PostOutcome(false);
            }
        }

        void OnConnected(SocketAsyncEventArgs e)
        {
            if (Interlocked.Exchange(ref finished, 1) != 0)
                return;
            timer?.Dispose();
            var error = e.SocketError;
            e.Dispose();
            if (client.closed || error == SocketError.OperationAborted)
                return;
            if (error == SocketError.Success)
            {
                PostOutcome(true);
                return;
            }
            Log.Warning("[NetClient]Socket receive: " + new SocketException((int)error).Message);
            PostOutcome(false);
        }

        void OnTimedOut()
        {
            if (Interlocked.Exchange(ref finished, 1) != 0)
                return;
            timer?.Dispose();
            if (client.closed)
                return;
            Log.Warning("[NetClient]Socket receive: " + new SocketException((int)SocketError.TimedOut).Message);
            client.CloseSocket();
            PostOutcome(false);
        }

        void PostOutcome(bool ok)
        {
            if (callback == null)
                return;
            SRPScheduler.Instance.PostTask(() => client.ReportConnect(callback, ok));
        }
    }
}

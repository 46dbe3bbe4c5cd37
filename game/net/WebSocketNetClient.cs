/*
 * Connect creates a ReceiveBuffer that two sides share: the socket's Update fills it, and
 * DeliverMessages, a frame listener, empties it into the receive event. The buffer has no lock, so
 * both must stay on the main thread. SendMsg and Disconnect hand their work to the socket and
 * return without waiting for it. Clear takes it all down, dropping messages not yet delivered.
 */
using Vexa;

namespace Glimr.WebGL;

/// <summary>
/// The game-server connection over WebSocket: the same frames as the TCP client, each sent as one
/// binary WebSocket message; received bytes are cut at the length prefixes whatever the message
/// boundaries. Events reach the main thread through <see cref="WebSocketManager"/>.
/// </summary>
public class WebSocketNetClient : BaseNetClient
{
    string address = "";
    WebSocket? socket;
    LinkedListNode<Action>? handle;
    ReceiveBuffer? receiveBuffer;
    readonly int minReadMsgCountPerFrame = 10;
    readonly int maxReadMsgCountPerFrame = 200;
    byte[] messageBuffer = new byte[524288];

    public string Address => address;

    internal int MessageBufferLength => messageBuffer.Length;

    internal int PendingMessageCount => receiveBuffer?.MessageCount ?? 0;

    internal WebSocket? Socket => socket;

    public override void Connect(string host, int port, bool isWss, ConnectDelegate? completeDelegate)
    {
        base.Connect(host, port, isWss, completeDelegate);
        address = string.Format("{0}://{1}:{2}", isWss ? "wss" : "ws", host, port);
        Log.Error($"[WebSocketNetClient] Connect: {address}");
        // A repeated Connect keeps the listener already registered, so one frame does not deliver
        // twice.
        handle ??= SRPScheduler.Instance.AddFrameListener(DeliverMessages);
        receiveBuffer = new ReceiveBuffer(Limits.MaxPayloadLength);
        // Limits and handlers are set before ConnectAsync, because its worker task reads Limits.
        socket = new WebSocket(address, receiveBuffer) { Limits = Limits };
        socket.OnOpen += OnSocketOpen;
        socket.OnClose += OnSocketClose;
        socket.OnError += OnSocketError;
        socket.ConnectAsync();
    }

    void OnSocketOpen(object? sender, OpenEventArgs e)
    {
        Log.Info($"[WebSocketNetClient] OnSocketOpen: Succ {address}");
        ExecuteConnectEvent(true);
    }

    /// <summary>
    /// The reason is stored first, so disconnect handlers can read it. A failed connect queues an
    /// error and then a close, so OnSocketClose normally follows.
    /// </summary>
    void OnSocketError(object? sender, ErrorEventArgs e)
    {
        Log.Error($"[WebSocketNetClient] OnSocketError: Error {address} {e.Message}");
        if (sender is WebSocket { ProtocolErrorReason: { } reason })
            DisconnectReason = reason;
        ExecuteConnectEvent(false);
        ExecuteDisconnectEvent();
    }

    void OnSocketClose(object? sender, CloseEventArgs e)
    {
        ExecuteConnectEvent(false);
        ExecuteDisconnectEvent();
        Log.Error($"[WebSocketNetClient] OnSocketClose: {address},  StatusCode: {e.StatusCode}, Reason: {e.Reason}");
    }

    void DeliverMessages()
    {
        var buffer = receiveBuffer;
        if (buffer == null)
            return;
        int waiting = buffer.MessageCount;
        if (waiting == 0)
            return;
        int n = NetFraming.DeliveryCount(waiting, minReadMsgCountPerFrame, maxReadMsgCountPerFrame);
        // A receive callback may call Clear or Connect, which changes receiveBuffer; the
        // comparison then ends the loop before the old buffer is read again.
        for (int i = 0; i < n && receiveBuffer == buffer && buffer.MessageCount > 0; i++)
        {
            int length = buffer.PeekBufferLength();
            if (messageBuffer.Length < length)
            {
                // A message of 600,000 bytes, above the initial 524,288, gets an array of exactly
                // that length, which later messages reuse.
                messageBuffer = new byte[length];
                Log.Info($"[WebSocketNetClient] ProcessReadBuffer, receiveBuffer length too long, {messageBuffer.Length} {length}");
            }
            buffer.FetchMessageInQueue(messageBuffer);
            // Bytes past length are left over from earlier messages, and the next delivery
            // overwrites the array.
            ExecuteReceiveEvent(messageBuffer, length);
        }
    }

    /// <summary>Does nothing: receiving starts when the socket opens.</summary>
    public override void StartReceive()
    {
    }

    public override void SendMsg(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (socket != null)
            socket.SendAsync(data);
        else
            Log.Error($"[WebSocketNetClient] SendMsg BigBug!!! {address}");
    }

    public override void Disconnect()
    {
        Log.Info($"[WebSocketNetClient] Disconnect, {address} {socket != null}");
        // The close waits behind sends already queued; the disconnect is reported later, through
        // OnSocketClose.
        socket?.CloseAsync();
    }

    public override void Clear()
    {
        base.Clear();
        receiveBuffer?.Dispose();
        receiveBuffer = null;
        if (handle != null)
        {
            SRPScheduler.Instance.RemoveFrameListener(handle);
            handle = null;
        }
        // Dispose empties the socket's event queue, so a close still waiting there is not
        // reported.
        socket?.Dispose();
        socket = null;
    }
}

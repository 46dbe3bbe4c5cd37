using Vexa;
using Vexa.Script;

namespace Glimr.WebGL;

/// <summary>
/// The scripts' connection to the game server: connect, send opaque byte messages, receive opaque
/// byte messages and a disconnect notice. Every event and the connect callback run on the main thread.
/// </summary>
[LuaBind]
public class BaseNetClient
{
    /// <summary>Raised once per received message; only the first <c>length</c> bytes of the reused buffer are the payload.</summary>
    public delegate void ReceiveDelegate(byte[] buffer, int length);

    [LuaBind]
    public delegate void DisconnectDelegate();

    [LuaBind]
    public delegate void ConnectDelegate(bool isCompleted);

    // Scripts subscribe through WebGLSocketNetClient, never to the events themselves.
    [LuaHide]
    public event ReceiveDelegate? ReceiveEvent;

    [LuaHide]
    public event DisconnectDelegate? DisconnectEvent;

    protected ConnectDelegate? connectDelegate;

    /// <summary>How much the client holds for its peer and its scripts; set before <see cref="Connect"/>.</summary>
    [LuaHide]
    public NetLimits Limits { get; } = new();

    /// <summary>Why the client dropped the connection itself (a protocol error, a peer that does not read), or null.</summary>
    [LuaHide]
    public string? DisconnectReason { get; protected set; }

    internal bool HasReceiveHandlers => ReceiveEvent != null;

    internal bool HasDisconnectHandlers => DisconnectEvent != null;

    public virtual void Connect(string host, int port, bool isWss, ConnectDelegate? completeDelegate)
    {
        connectDelegate = completeDelegate;
    }

    public virtual void Disconnect()
    {
    }

    public virtual void Clear()
    {
        ReceiveEvent = null;
        DisconnectEvent = null;
    }

    public virtual void StartReceive()
    {
    }

    public virtual void SetReadMsgMaxCount(int msgId, int maxCount)
    {
    }

    public virtual void SendMsg(byte[] data)
    {
    }

    [LuaHide]
    public void ExecuteConnectEvent(bool isCompleted)
    {
        var callback = connectDelegate;
        if (callback == null)
            return;
        // One-shot: the slot is cleared before the call so a re-entrant report cannot run it twice.
        connectDelegate = null;
        callback(isCompleted);
    }

    [LuaHide]
    public void ExecuteDisconnectEvent()
    {
        DisconnectEvent?.Invoke();
    }

    [LuaHide]
    public void ExecuteReceiveEvent(byte[] message, int length)
    {
        var handlers = ReceiveEvent;
        if (handlers == null)
            return;
        try
        {
            handlers(message, length);
        }
        catch (Exception e)
        {
            // A failing handler costs its own message only; delivery goes on.
            Log.Error("[NetClient]ProcessReadBuffer, Exception, " + e);
        }
    }
}

using Glimr.Modules;
using Glimr.WebGL;
using Vexa.Script;

/// <summary>The scripts' factory and subscription helpers for the game-server connection.</summary>
[LuaBind]
public class WebGLSocketNetClient
{
    /// <summary>
    /// What a script's message callback receives: exactly the payload bytes and their count. A Lua function
    /// gets the first <c>length</c> bytes as a string, taken straight from the buffer.
    /// </summary>
    [LuaBind]
    public delegate void ReceiveMessageDelegate([LuaSlice("length")] byte[] buffer, int length);

    public static bool IsUseWebSocket() => false;

    public static BaseNetClient CreateNetClient() => new NetClient();

    /// <summary>
    /// Subscribes <paramref name="callback"/> to the client's messages and returns the handler it subscribed.
    /// The client reuses its receive buffer, so a host callback gets each message copied out at its exact
    /// length; a Lua function's adapter pushes just those bytes into Lua itself and needs no copy.
    /// </summary>
    public static BaseNetClient.ReceiveDelegate ListenMessage(BaseNetClient client, ReceiveMessageDelegate callback)
    {
        ArgumentNullException.ThrowIfNull(client);
        ArgumentNullException.ThrowIfNull(callback);
        BaseNetClient.ReceiveDelegate handler = callback.HasSingleTarget && callback.Target is LuaDelegateAdapter
            ? (buffer, length) => callback(buffer, length)
            : (buffer, length) => callback(buffer.AsSpan(0, length).ToArray(), length);
        client.ReceiveEvent += handler;
        return handler;
    }

    public static BaseNetClient.DisconnectDelegate ListenDisconnect(BaseNetClient client, BaseNetClient.DisconnectDelegate callback)
    {
        ArgumentNullException.ThrowIfNull(client);
        ArgumentNullException.ThrowIfNull(callback);
        client.DisconnectEvent += callback;
        return callback;
    }
}

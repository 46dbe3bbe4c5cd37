using Glimr.Modules;
using Glimr.WebGL;

/// <summary>The scripts' factory and subscription helpers for the game-server connection.</summary>
public class WebGLSocketNetClient
{
    /// <summary>What a script's message callback receives: exactly the payload bytes and their count.</summary>
    public delegate void ReceiveMessageDelegate(byte[] buffer, int length);

    public static bool IsUseWebSocket() => false;

    public static BaseNetClient CreateNetClient() => new NetClient();

    /// <summary>
    /// Subscribes <paramref name="callback"/> to the client's messages and returns the handler it subscribed.
    /// The client reuses its receive buffer, so each message is copied out at its exact length.
    /// </summary>
    public static BaseNetClient.ReceiveDelegate ListenMessage(BaseNetClient client, ReceiveMessageDelegate callback)
    {
        ArgumentNullException.ThrowIfNull(client);
        ArgumentNullException.ThrowIfNull(callback);
        BaseNetClient.ReceiveDelegate handler = (buffer, length) => callback(buffer.AsSpan(0, length).ToArray(), length);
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

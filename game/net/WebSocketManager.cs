using Vexa;

namespace Glimr.WebGL;

/// <summary>Raises the events of every open <see cref="WebSocket"/> on the main thread, once per frame.</summary>
public sealed class WebSocketManager : Behaviour, IFrameHandler
{
    const string ObjectName = "[VexaWebSocket]";

    static WebSocketManager? instance;

    readonly List<WebSocket> sockets = new();

    /// <summary>The manager on the persistent root object "[VexaWebSocket]", made when missing.</summary>
    public static WebSocketManager Instance
    {
        get
        {
            if (instance is { IsAlive: true })
                return instance;
            var obj = SceneObject.Find(ObjectName);
            if (obj == null || obj.Transform.Parent != null)
                obj = new SceneObject(ObjectName);
            obj.KeepAcrossSceneLoads();
            instance = obj.GetComponent<WebSocketManager>() ?? obj.AddComponent<WebSocketManager>();
            return instance;
        }
    }

    /// <summary>The live manager, without making one.</summary>
    internal static WebSocketManager? Existing => instance is { IsAlive: true } ? instance : null;

    internal int SocketCount => sockets.Count;

    public void Add(WebSocket socket)
    {
        ArgumentNullException.ThrowIfNull(socket);
        if (!sockets.Contains(socket))
            sockets.Add(socket);
    }

    public void Remove(WebSocket socket)
    {
        sockets.Remove(socket);
    }

    public void OnFrame()
    {
        // Last to first: a socket that closes removes itself while it is updated.
        for (int i = sockets.Count - 1; i >= 0; i--)
        {
            if (i < sockets.Count)
                sockets[i].Update();
        }
    }

    protected override void OnDestroyed()
    {
        if (instance == this)
            instance = null;
    }
}

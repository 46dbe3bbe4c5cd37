namespace Vexa.Platform;

/// <summary>
/// Delivers a host's messages (a method name and one text argument) to a named scene object. A host on
/// another thread queues them; they are delivered in order on the main thread at the start of the next frame.
/// </summary>
public static class SceneMessenger
{
    readonly record struct Pending(string ObjectName, string Method, string Argument);

    static readonly List<Pending> queued = new();
    static readonly List<Pending> delivering = new();
    static readonly List<IMessageReceiver> receivers = new(4);
    static readonly object gate = new();
    static int depth;
    static readonly Action deliverQueued = DeliverQueued;

    /// <summary>
    /// Sends now, on the main thread: every receiver on the object "<paramref name="objectName"/>" that knows
    /// the method takes it. False (with a warning) when no active object has that name or nobody took it.
    /// </summary>
    public static bool Send(string objectName, string method, string argument)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(method);
        argument ??= string.Empty;
        var obj = SceneObject.Find(objectName);
        if (obj == null)
        {
            Log.Warning($"[SceneMessenger] No object '{objectName}' for message {method}");
            return false;
        }
        // A receiver may send a message of its own; only the outermost send reuses the cached list.
        var list = depth == 0 ? receivers : new List<IMessageReceiver>(2);
        list.Clear();
        obj.GetComponents(list);
        bool taken = false;
        depth++;
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is Behaviour b && !b.IsActiveAndEnabled)
                    continue;
                try
                {
                    taken |= list[i].OnMessage(method, argument);
                }
                catch (Exception e)
                {
                    // A faulty receiver must not break the host's message loop.
                    Log.Exception(e);
                    taken = true;
                }
            }
        }
        finally
        {
            depth--;
            list.Clear();
        }
        if (!taken)
            Log.Warning($"[SceneMessenger] '{objectName}' has no receiver for message {method}");
        return taken;
    }

    /// <summary>Queues a message from any thread; it is delivered at the start of the next frame.</summary>
    public static void Post(string objectName, string method, string argument)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(method);
        lock (gate)
            queued.Add(new Pending(objectName, method, argument ?? string.Empty));
        // Each post asks for one delivery; the first delivers the whole queue and the others find it empty.
        MainThread.Post(deliverQueued);
    }

    public static int QueuedCount
    {
        get
        {
            lock (gate)
                return queued.Count;
        }
    }

    /// <summary>Delivers everything queued so far, in posting order; messages queued meanwhile wait a frame.</summary>
    public static void DeliverQueued()
    {
        lock (gate)
        {
            if (queued.Count == 0)
                return;
            delivering.AddRange(queued);
            queued.Clear();
        }
        for (int i = 0; i < delivering.Count; i++)
        {
            var m = delivering[i];
            Send(m.ObjectName, m.Method, m.Argument);
        }
        delivering.Clear();
    }

    public static void Clear()
    {
        lock (gate)
            queued.Clear();
        delivering.Clear();
    }
}

namespace Vexa;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets.
/// Destroying is deferred to the end of the frame; <see cref="IsAlive"/> is the explicit liveness test.
/// </summary>
public abstract class VexaObject
{
    static int nextInstanceId;

    internal bool destroyed;
    internal bool destroyQueued;

    protected VexaObject()
    {
        InstanceId = Interlocked.Increment(ref nextInstanceId);
    }

    /// <summary>Unique for the life of the process.</summary>
    public int InstanceId { get; }

    public virtual string Name { get; set; } = string.Empty;

    public HideFlags HideFlags { get; set; }

    /// <summary>False once the object has been destroyed (at the end of the frame for <see cref="Destroy"/>).</summary>
    public bool IsAlive => !destroyed;

    /// <summary>Null-safe liveness test.</summary>
    public static bool Alive(VexaObject? obj) => obj is not null && !obj.destroyed;

    /// <summary>Destroys the object at the end of the current frame (at once when no frame is running).</summary>
    public static void Destroy(VexaObject? obj)
    {
        if (obj is null || obj.destroyed || obj.destroyQueued)
            return;
        if (!Engine.InFrame)
        {
            DestroyImmediate(obj);
            return;
        }
        obj.destroyQueued = true;
        Engine.QueueDestroy(obj);
    }

    /// <summary>Destroys the object now.</summary>
    public static void DestroyImmediate(VexaObject? obj)
    {
        if (obj is null || obj.destroyed)
            return;
        obj.DestroyNow();
    }

    /// <summary>Moves a root scene object (or the object of a component) into the scene that survives scene loads.</summary>
    public static void KeepAcrossSceneLoads(VexaObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        switch (obj)
        {
            case SceneObject so:
                so.KeepAcrossSceneLoads();
                break;
            case Component c:
                c.SceneObject.KeepAcrossSceneLoads();
                break;
        }
    }

    /// <summary>Runs the type's own tear-down and marks the object dead.</summary>
    internal virtual void DestroyNow()
    {
        destroyed = true;
        OnAssetDestroyed();
    }

    /// <summary>Assets release device resources here.</summary>
    protected virtual void OnAssetDestroyed()
    {
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

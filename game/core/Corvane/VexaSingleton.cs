using Vexa;

namespace Corvane;

/// <summary>
/// Component base with one process-wide instance, living on a persistent scene object named after
/// <typeparamref name="T"/>'s type name. A destroyed instance is forgotten; at quit its object is destroyed at once.
/// Subclasses that override <see cref="OnDestroyed"/> call the base.
/// </summary>
public abstract class VexaSingleton<T> : Behaviour
    where T : VexaSingleton<T>, new()
{
    static T? instance;
    static readonly Action destroyOnQuit = DestroyOnQuit;

    public static T Instance
    {
        get
        {
            CheckInstance();
            return instance!;
        }
    }

    /// <summary>Whether a live instance exists; never creates one.</summary>
    public static bool InstanceExisted => Alive(instance);

    public static void CheckInstance()
    {
        if (Alive(instance))
            return;
        var obj = new SceneObject(typeof(T).Name);
        instance = obj.AddComponent<T>();
        obj.KeepAcrossSceneLoads();
        // The engine drops quit listeners at shut-down, so each new instance subscribes again (once).
        Application.Quitting -= destroyOnQuit;
        Application.Quitting += destroyOnQuit;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    static void DestroyOnQuit()
    {
        if (Alive(instance))
            DestroyImmediate(instance!.SceneObject);
    }
}

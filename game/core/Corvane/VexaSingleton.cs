using Vexa;

namespace Corvane;

/// <summary>
/// Component base with one process-wide instance, living on a persistent scene object named after
/// <typeparamref name="T"/>'s type name. A destroyed instance is forgotten; at quit its object is destroyed at once.
/// </summary>
public abstract class VexaSingleton<T> : Behaviour, IApplicationHandler
    where T : VexaSingleton<T>, new()
{
    static T? instance;

    public static T Instance
    {
        get
        {
            CheckInstance();
            return instance!;
        }
    }

    /// <summary>Whether a live instance exists; never creates one.</summary>
    public static bool InstanceExisted => VexaObject.Alive(instance);

    public static void CheckInstance()
    {
        if (VexaObject.Alive(instance))
            return;
        var obj = new SceneObject(typeof(T).Name);
        instance = obj.AddComponent<T>();
        obj.KeepAcrossSceneLoads();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    public virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    public virtual void OnApplicationPause(bool paused)
    {
    }

    public virtual void OnApplicationQuit()
    {
        if (ReferenceEquals(instance, this) && IsAlive)
            DestroyImmediate(SceneObject);
    }
}

namespace Glimr;

/// <summary>The engine library's name for the shared object pool; same behaviour.</summary>
public class ObjectPool<T> : global::ObjectPool<T>
    where T : new()
{
    public ObjectPool(Action<T>? actionOnRelease = null)
        : base(actionOnRelease)
    {
    }
}

using Vexa;

/// <summary>
/// Stack pool of reusable objects, so steady per-frame work allocates nothing. Never shrinks, no capacity limit.
/// Main thread only.
/// </summary>
public class ObjectPool<T>
    where T : new()
{
    readonly Stack<T> m_Stack = new();
    readonly Action<T>? m_ActionOnRelease;

    public ObjectPool(Action<T>? actionOnRelease = null)
    {
        m_ActionOnRelease = actionOnRelease;
    }

    /// <summary>Objects waiting in the pool.</summary>
    public int CountInactive => m_Stack.Count;

    /// <summary>The most recently released object, or a new one when the pool is empty.</summary>
    public T Get() => m_Stack.Count > 0 ? m_Stack.Pop() : new T();

    /// <summary>
    /// Returns an object to the pool. Releasing the object that is already on top is refused with an error;
    /// only the top is checked, so a double release with others in between goes unnoticed.
    /// </summary>
    public void Release(T element)
    {
        if (m_Stack.Count > 0 && ReferenceEquals(m_Stack.Peek(), element))
        {
            Log.Error("Internal error. Trying to destroy object that is already released to pool.");
            return;
        }
        m_ActionOnRelease?.Invoke(element);
        m_Stack.Push(element);
    }
}

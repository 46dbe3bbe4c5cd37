/// <summary>Process-wide pool of lists per element type; a released list is emptied before it waits.</summary>
public static class ListPool<T>
{
    static ObjectPool<List<T>>? s_ListPool;

    static ObjectPool<List<T>> Pool => s_ListPool ??= new ObjectPool<List<T>>(static list => list.Clear());

    /// <summary>An empty list, reused when one is waiting.</summary>
    public static List<T> Get() => Pool.Get();

    public static void Release(List<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        Pool.Release(list);
    }
}

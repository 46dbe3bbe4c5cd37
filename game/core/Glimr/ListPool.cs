namespace Glimr;

/// <summary>The engine library's name for the shared list pool; it hands out lists from the same pool.</summary>
public static class ListPool<T>
{
    public static List<T> Get() => global::ListPool<T>.Get();

    public static void Release(List<T> list) => global::ListPool<T>.Release(list);
}

namespace Vexa.Rendering;

/// <summary>The running cameras, lights and renderers, registered on enable and dropped on disable (no scene scans per frame).</summary>
internal static class RenderRegistry
{
    public static readonly List<Camera> Cameras = new();
    public static readonly List<Light> Lights = new();
    public static readonly List<Renderer> Renderers = new();
    public static readonly List<Projector> Projectors = new();
    static long sequence;

    public static long NextSequence() => ++sequence;

    public static void Add<T>(List<T> list, T item, ref int index) where T : class
    {
        if (index >= 0)
            return;
        index = list.Count;
        list.Add(item);
    }

    /// <summary>Swap-removes; order is restored for drawing by sort keys, not by list position.</summary>
    public static void Remove<T>(List<T> list, T item, ref int index, Action<T, int> setIndex) where T : class
    {
        if (index < 0)
            return;
        int last = list.Count - 1;
        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            setIndex(moved, index);
        }
        list.RemoveAt(last);
        index = -1;
    }
}

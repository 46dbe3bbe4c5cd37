namespace Vexa;

/// <summary>
/// Work handed to the main thread from anywhere (engine-layer completions: web requests and the like).
/// Drained at the start of every frame, before any behaviour runs.
/// </summary>
public static class MainThread
{
    static readonly object gate = new();
    static List<Action> pending = new();
    static List<Action> running = new();
    static int mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (gate)
            pending.Add(action);
    }

    internal static void MarkCurrentAsMain() => mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Runs everything posted so far; work posted meanwhile waits for the next drain.</summary>
    public static void Drain()
    {
        lock (gate)
            (pending, running) = (running, pending);
        for (int i = 0; i < running.Count; i++)
        {
            try
            {
                running[i]();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        running.Clear();
    }

    internal static void Reset()
    {
        lock (gate)
            pending.Clear();
        running.Clear();
    }
}

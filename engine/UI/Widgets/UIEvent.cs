/*
 * Stores callbacks and runs a snapshot of them, so listeners added or removed during Invoke count
 * from the next Invoke on.
 */
namespace Vexa.UI;

/// <summary>A widget event without arguments: listeners run in the order added, each isolated from the others' failures.</summary>
public sealed class UIEvent
{
    readonly List<Action> listeners = new();
    readonly List<Action> running = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        // Nested calls share running as a stack: with three listeners the outer call owns entries
        // 0 to 2, and an Invoke made by one of them owns 3 to 5 and removes them before it
        // returns.
        int start = running.Count;
        running.AddRange(listeners);
        int end = running.Count;
        try
        {
            for (int i = start; i < end; i++)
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
        }
        finally
        {
            running.RemoveRange(start, end - start);
        }
    }
}

/*
 * Passes one value to a snapshot of the stored callbacks; adding or removing listeners while it
 * runs changes later calls, not the current one.
 */
namespace Vexa.UI;

/// <summary>A widget event with one argument: listeners run in the order added, each isolated from the others' failures.</summary>
public sealed class UIEvent<T>
{
    readonly List<Action<T>> listeners = new();
    readonly List<Action<T>> running = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        // A re-entrant call appends its own copy behind the caller's: with two listeners the outer
        // range is 0 to 1 and the nested one 2 to 3, cut off again before the outer loop goes on.
        int start = running.Count;
        running.AddRange(listeners);
        int end = running.Count;
        try
        {
            for (int i = start; i < end; i++)
            {
                try
                {
                    running[i](value);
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

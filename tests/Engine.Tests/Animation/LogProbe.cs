/*
 * Listens to the log from construction until Dispose, so tests hold it in a using statement and
 * search Lines.
 */
using Vexa;

namespace Engine.Tests.Animation;

/// <summary>Collects the log lines written while it lives.</summary>
sealed class LogProbe : IDisposable
{
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate that was added.
    /// </summary>
    readonly Action<LogLevel, string> handler;

    public LogProbe()
    {
        handler = (_, line) =>
        {
            // Lines may arrive from other threads.
            lock (Lines)
                Lines.Add(line);
        };
        Log.Message += handler;
    }

    public List<string> Lines { get; } = new();

    public void Dispose() => Log.Message -= handler;
}

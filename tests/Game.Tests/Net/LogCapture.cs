/*
 * Subscribes to the static Log.Message event on construction and keeps each line until Dispose, so
 * that a test can query what was logged. The list doubles as its own lock, because a line may be
 * raised on another thread while the test thread is querying.
 */
using Vexa;

namespace Game.Tests.Net;

/// <summary>Collects log lines while alive.</summary>
sealed class LogCapture : IDisposable
{
    readonly List<(LogLevel Level, string Text)> lines = new();

    public LogCapture()
    {
        Log.Message += OnMessage;
    }

    void OnMessage(LogLevel level, string text)
    {
        lock (lines)
            lines.Add((level, text));
    }

    public bool Has(LogLevel level, string text)
    {
        lock (lines)
            return lines.Any(l => l.Level == level && l.Text == text);
    }

    public bool HasStarting(string prefix)
    {
        lock (lines)
            return lines.Any(l => l.Text.StartsWith(prefix, StringComparison.Ordinal));
    }

    public int Count(string prefix)
    {
        lock (lines)
            return lines.Count(l => l.Text.StartsWith(prefix, StringComparison.Ordinal));
    }

    public string All()
    {
        lock (lines)
            return string.Join("\n", lines.Select(l => l.Level + " " + l.Text));
    }

    /// <summary>
    /// Until this runs, the static event keeps the instance reachable and still collecting.
    /// </summary>
    public void Dispose() => Log.Message -= OnMessage;
}

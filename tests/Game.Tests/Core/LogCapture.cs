using Vexa;

namespace Game.Tests.Core;

/// <summary>Collects the engine log's lines while alive.</summary>
sealed class LogCapture : IDisposable
{
    readonly List<(LogLevel Level, string Text)> lines = new();

    readonly bool toConsole;

    // Expected errors stay off the console so a test run's output shows only real trouble.
    public LogCapture()
    {
        toConsole = Log.ToConsole;
        Log.ToConsole = false;
        Log.Message += OnMessage;
    }

    public IReadOnlyList<(LogLevel Level, string Text)> Lines => lines;

    public List<string> Errors
    {
        get
        {
            lock (lines)
                return lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        }
    }

    void OnMessage(LogLevel level, string text)
    {
        lock (lines)
            lines.Add((level, text));
    }

    public void Dispose()
    {
        Log.Message -= OnMessage;
        Log.ToConsole = toConsole;
    }
}

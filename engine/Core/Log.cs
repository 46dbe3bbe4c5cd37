namespace Vexa;

/// <summary>Severity of a log line, lowest first.</summary>
public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>
/// The engine log: console and an optional file, an on/off switch and a minimum level.
/// Thread-safe; lines from worker threads keep their order.
/// </summary>
public static class Log
{
    static readonly object gate = new();
    static StreamWriter? file;
    static int errorCount;

    /// <summary>Whether anything is logged at all.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Lines below this level are dropped.</summary>
    public static LogLevel Level { get; set; } = LogLevel.Info;

    /// <summary>Whether lines also go to standard output.</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Errors logged since start-up (or the last <see cref="ResetErrorCount"/>), filtered or not.</summary>
    public static int ErrorCount => Volatile.Read(ref errorCount);

    /// <summary>Raised for every line that passes the filter, on the thread that logged it.</summary>
    public static event Action<LogLevel, string>? Message;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception at error level with its full text (type, message, stack).</summary>
    public static void Exception(Exception e) => Write(LogLevel.Error, e.ToString());

    public static void Write(LogLevel level, string message)
    {
        // Errors count even when filtered: the exit status of a run must not depend on the log level.
        if (level == LogLevel.Error)
            Interlocked.Increment(ref errorCount);
        if (!Enabled || level < Level)
            return;
        lock (gate)
        {
            string prefix = level switch { LogLevel.Warning => "W ", LogLevel.Error => "E ", _ => "I " };
            if (ToConsole)
            {
                var w = level == LogLevel.Error ? Console.Error : Console.Out;
                w.Write(prefix);
                w.WriteLine(message);
            }
            if (file != null)
            {
                file.Write(prefix);
                file.WriteLine(message);
            }
        }
        Message?.Invoke(level, message);
    }

    /// <summary>Also writes every line to <paramref name="path"/> (created or truncated).</summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            file = new StreamWriter(path, append: false) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    public static void ResetErrorCount() => Interlocked.Exchange(ref errorCount, 0);
}

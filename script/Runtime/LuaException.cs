namespace Vexa.Script;

/// <summary>A Lua error that reached the host: the Lua message and the traceback at the point of failure.</summary>
public sealed class LuaException : Exception
{
    const string TracebackMark = "\nstack traceback:";

    public LuaException(string message, Exception? inner = null)
        : base(message, inner)
    {
        int at = message.IndexOf(TracebackMark, StringComparison.Ordinal);
        LuaMessage = at < 0 ? message : message[..at];
        LuaTraceback = at < 0 ? string.Empty : message[(at + 1)..];
    }

    /// <summary>The error message as Lua produced it, without the traceback.</summary>
    public string LuaMessage { get; }

    /// <summary>"stack traceback:" and the frames, or empty when none was taken.</summary>
    public string LuaTraceback { get; }
}

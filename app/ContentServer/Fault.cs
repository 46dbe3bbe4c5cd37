namespace Vexa.App;

/// <summary>A failure the content server injects into matching requests, for tests of the download paths.</summary>
public sealed class Fault
{
    public FaultKind Kind { get; }

    /// <summary>The HTTP status of <see cref="FaultKind.Status"/>.</summary>
    public int StatusCode { get; }

    /// <summary>Bytes of the body sent before a <see cref="FaultKind.Truncate"/> cuts the connection.</summary>
    public int Bytes { get; }

    /// <summary>How long a <see cref="FaultKind.Stall"/> waits before answering normally; null waits until the client gives up.</summary>
    public TimeSpan? Delay { get; }

    Fault(FaultKind kind, int status = 0, int bytes = 0, TimeSpan? delay = null)
    {
        Kind = kind;
        StatusCode = status;
        Bytes = bytes;
        Delay = delay;
    }

    /// <summary>Answers with this status code and a short text body.</summary>
    public static Fault Status(int code)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(code, 100);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(code, 599);
        return new Fault(FaultKind.Status, status: code);
    }

    /// <summary>Announces the whole length, sends only the first <paramref name="bytes"/> bytes, then drops the connection.</summary>
    public static Fault Truncate(int bytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bytes);
        return new Fault(FaultKind.Truncate, bytes: bytes);
    }

    /// <summary>Waits before answering; without a delay it never answers.</summary>
    public static Fault Stall(TimeSpan? delay = null) => new(FaultKind.Stall, delay: delay);

    /// <summary>Drops the connection without an answer.</summary>
    public static Fault Reset() => new(FaultKind.Reset);

    /// <summary>Sends the full length with some bytes changed, as a faulty cache or proxy would.</summary>
    public static Fault Corrupt() => new(FaultKind.Corrupt);

    /// <summary>
    /// Answers 200 with no length and a body that does not end until the client hangs up (or 4 GiB, or a minute,
    /// so that a client without a cap cannot keep a test running for ever).
    /// </summary>
    public static Fault Endless() => new(FaultKind.Endless);

    public override string ToString() => Kind switch
    {
        FaultKind.Status => $"status {StatusCode}",
        FaultKind.Truncate => $"truncate after {Bytes} bytes",
        FaultKind.Stall => Delay is { } d ? $"stall {d.TotalMilliseconds} ms" : "stall",
        _ => Kind.ToString().ToLowerInvariant(),
    };
}

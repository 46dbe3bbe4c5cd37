using System.Threading.Channels;

namespace Vexa.App;

/// <summary>
/// One client of the demo game server. Outgoing payloads queue in a bounded channel drained by a
/// writer task, so a broadcast never waits on a slow client; a client that falls too far behind is dropped.
/// </summary>
public abstract class GameSession
{
    const int SendQueueLimit = 1024;
    const int CloseGraceMilliseconds = 1000;

    readonly Channel<byte[]> outgoing = Channel.CreateBounded<byte[]>(
        new BoundedChannelOptions(SendQueueLimit) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    readonly CancellationTokenSource closing = new();
    int closed;

    protected GameSession(int id)
    {
        Id = id;
    }

    public int Id { get; }

    /// <summary>"tcp" or "ws".</summary>
    public abstract string Transport { get; }

    /// <summary>Set by a successful login; null before.</summary>
    public string? Name { get; internal set; }

    public float X { get; internal set; }

    public float Y { get; internal set; }

    public float Z { get; internal set; }

    protected CancellationToken Closing => closing.Token;

    /// <summary>Queues one payload; false when the client is gone or too far behind (it is then dropped).</summary>
    public bool Send(byte[] payload)
    {
        if (Volatile.Read(ref closed) != 0)
            return false;
        if (outgoing.Writer.TryWrite(payload))
            return true;
        Close();
        return false;
    }

    /// <summary>Runs the session until the client leaves or the server stops.</summary>
    internal async Task RunAsync(Func<GameSession, byte[], Task> onMessage)
    {
        var writer = Task.Run(WriteLoopAsync);
        try
        {
            await ReadLoopAsync(onMessage).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException
                                    or System.Net.Sockets.SocketException or System.Net.WebSockets.WebSocketException)
        {
            // The client went away; nothing to report beyond the leave broadcast.
        }
        finally
        {
            Close();
            await writer.ConfigureAwait(false);
            await DisposeTransportAsync().ConfigureAwait(false);
        }
    }

    async Task WriteLoopAsync()
    {
        try
        {
            await foreach (var payload in outgoing.Reader.ReadAllAsync(closing.Token).ConfigureAwait(false))
                await WriteFrameAsync(payload, closing.Token).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // A failed write ends the session; the read loop sees the broken transport.
            Close();
        }
    }

    public void Close()
    {
        if (Interlocked.Exchange(ref closed, 1) != 0)
            return;
        outgoing.Writer.TryComplete();
        // The transport says goodbye first; whatever is still pending after a grace period is cancelled.
        AbortTransport();
        closing.CancelAfter(CloseGraceMilliseconds);
    }

    /// <summary>Reads frames until the end of the stream and hands each payload over in order.</summary>
    protected abstract Task ReadLoopAsync(Func<GameSession, byte[], Task> onMessage);

    protected abstract Task WriteFrameAsync(byte[] payload, CancellationToken cancel);

    /// <summary>Called once when the session closes, from any thread: start ending the connection so blocked reads return.</summary>
    protected abstract void AbortTransport();

    protected abstract ValueTask DisposeTransportAsync();
}

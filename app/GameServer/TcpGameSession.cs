/*
 * Cuts a TCP byte stream into payloads for the game server and writes framed payloads back. The
 * read loop alternates between a fixed-size prefix and the payload it announces, and returning
 * from it ends the session.
 */
using System.Net.Sockets;
using Glimr.WebGL;

namespace Vexa.App;

/// <summary>A game-server client over TCP: frames back to back on the stream.</summary>
public sealed class TcpGameSession : GameSession
{
    readonly Socket socket;
    readonly NetworkStream stream;
    readonly int maxPayloadLength;

    internal TcpGameSession(int id, Socket socket, int maxPayloadLength) : base(id)
    {
        this.socket = socket;
        this.maxPayloadLength = maxPayloadLength;
        // Sends small frames at once instead of letting them wait to be merged.
        socket.NoDelay = true;
        stream = new NetworkStream(socket, ownsSocket: true);
    }

    public override string Transport => "tcp";

    protected override async Task ReadLoopAsync(Func<GameSession, byte[], Task> onMessage)
    {
        var prefix = new byte[NetFraming.HeaderLength];
        while (true)
        {
            if (!await ReadExactAsync(prefix).ConfigureAwait(false))
                return;
            uint length = NetFraming.ReadPrefix(prefix);
            // Compared unsigned and before allocating, so a huge prefix neither turns negative nor
            // reserves memory.
            if (length > (uint)maxPayloadLength)
            {
                Log.Warning($"[GameServer] session {Id}: message length {length} exceeds the limit {maxPayloadLength}, disconnecting");
                return;
            }
            var payload = new byte[length];
            if (!await ReadExactAsync(payload).ConfigureAwait(false))
                return;
            await onMessage(this, payload).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// One read may return only part of the target, such as 3 of 4 prefix bytes, so it loops until
    /// full; false means the stream ended first. An empty target succeeds without reading.
    /// </summary>
    async Task<bool> ReadExactAsync(byte[] target)
    {
        int got = 0;
        while (got < target.Length)
        {
            int n = await stream.ReadAsync(target.AsMemory(got), Closing).ConfigureAwait(false);
            if (n == 0)
                return false;
            got += n;
        }
        return true;
    }

    protected override async Task WriteFrameAsync(byte[] payload, CancellationToken cancel)
    {
        await stream.WriteAsync(NetFraming.Encode(payload), cancel).ConfigureAwait(false);
    }

    protected override void AbortTransport()
    {
        try
        {
            // Makes a pending read return 0, which ends the read loop.
            socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception)
        {
            // Already gone.
        }
    }

    protected override ValueTask DisposeTransportAsync() => stream.DisposeAsync();
}

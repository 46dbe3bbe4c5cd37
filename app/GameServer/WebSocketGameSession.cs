using System.Net.WebSockets;
using NetFraming = Glimr.WebGL.NetFraming;

namespace Vexa.App;

/// <summary>
/// A game-server client over WebSocket: each frame goes out as one binary message; received binary
/// messages are joined and cut at the length prefixes whatever their boundaries. Text messages are ignored.
/// </summary>
public sealed class WebSocketGameSession : GameSession
{
    readonly WebSocket socket;
    readonly int maxPayloadLength;

    internal WebSocketGameSession(int id, WebSocket socket, int maxPayloadLength) : base(id)
    {
        this.socket = socket;
        this.maxPayloadLength = maxPayloadLength;
    }

    public override string Transport => "ws";

    protected override async Task ReadLoopAsync(Func<GameSession, byte[], Task> onMessage)
    {
        var segment = new byte[16384];
        var pending = new MemoryStream();
        while (true)
        {
            var result = await socket.ReceiveAsync(segment, Closing).ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None).ConfigureAwait(false);
                return;
            }
            if (result.MessageType != WebSocketMessageType.Binary)
                continue;
            pending.Write(segment, 0, result.Count);
            // Cut as bytes arrive: frames do not follow message boundaries, and the prefix check
            // keeps the partial tail below the limit.
            if (!await CutFramesAsync(pending, onMessage).ConfigureAwait(false))
            {
                await CloseTooBigAsync().ConfigureAwait(false);
                return;
            }
        }
    }

    async Task<bool> CutFramesAsync(MemoryStream pending, Func<GameSession, byte[], Task> onMessage)
    {
        var bytes = pending.GetBuffer();
        int length = (int)pending.Length;
        int pos = 0;
        while (length - pos >= NetFraming.HeaderLength)
        {
            uint n = NetFraming.ReadPrefix(bytes.AsSpan(pos));
            if (n > (uint)maxPayloadLength)
            {
                Log.Warning($"[GameServer] session {Id}: message length {n} exceeds the limit {maxPayloadLength}, disconnecting");
                return false;
            }
            if (length - pos - NetFraming.HeaderLength < n)
                break;
            var payload = bytes.AsSpan(pos + NetFraming.HeaderLength, (int)n).ToArray();
            pos += NetFraming.HeaderLength + (int)n;
            await onMessage(this, payload).ConfigureAwait(false);
        }
        // Keep the partial frame, if any, for the next message.
        int rest = length - pos;
        Buffer.BlockCopy(bytes, pos, bytes, 0, rest);
        pending.SetLength(rest);
        return true;
    }

    protected override async Task WriteFrameAsync(byte[] payload, CancellationToken cancel)
    {
        await socket.SendAsync(NetFraming.Encode(payload), WebSocketMessageType.Binary, true, cancel).ConfigureAwait(false);
    }

    // Tells the client why and waits briefly for its answer, so the close frame is not lost to a reset.
    async Task CloseTooBigAsync()
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(1));
        try
        {
            await socket.CloseAsync(WebSocketCloseStatus.MessageTooBig, "message too big", timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or IOException)
        {
            // The client did not answer; the connection ends anyway.
        }
    }

    protected override void AbortTransport()
    {
        if (socket.State != WebSocketState.Open)
            return;
        // The read loop receives the client's answer and ends; the session's grace period covers a silent client.
        _ = SayGoodbyeAsync();
    }

    async Task SayGoodbyeAsync()
    {
        try
        {
            await socket.CloseOutputAsync(WebSocketCloseStatus.EndpointUnavailable, "server closing", CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // Already closing or gone.
        }
    }

    protected override ValueTask DisposeTransportAsync()
    {
        socket.Dispose();
        return ValueTask.CompletedTask;
    }
}

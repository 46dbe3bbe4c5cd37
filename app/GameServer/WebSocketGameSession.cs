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
    bool tooBig;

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
                tooBig = true;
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

    protected override void AbortTransport()
    {
        if (socket.State == WebSocketState.Open)
        {
            // Best effort: tell the client why before the connection goes.
            try
            {
                var status = tooBig ? WebSocketCloseStatus.MessageTooBig : WebSocketCloseStatus.EndpointUnavailable;
                socket.CloseOutputAsync(status, tooBig ? "message too big" : "server closing", CancellationToken.None)
                    .Wait(TimeSpan.FromSeconds(1));
            }
            catch (Exception)
            {
                // The abort below ends it anyway.
            }
        }
        socket.Abort();
    }

    protected override ValueTask DisposeTransportAsync()
    {
        socket.Dispose();
        return ValueTask.CompletedTask;
    }
}

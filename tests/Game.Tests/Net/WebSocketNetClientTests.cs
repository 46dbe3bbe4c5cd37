/*
 * Drives the WebSocket client end to end against a loopback server and checks framing, connect and
 * disconnect reports, delivery pace and limits. The client's events surface while the test steps
 * the headless engine, so a test acts, steps until a condition holds, and then asserts on the
 * shared messages, counters and captured log. ConnectTo is the usual start: it connects, waits for
 * the report and the server's accept, then starts receiving. Tests that change client.Limits do so
 * before connecting. Where an event must not happen, StepFor gives it time to show up first.
 */
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using Glimr.WebGL;
using Vexa;
using Driver = Glimr.Glimr;

namespace Game.Tests.Net;

/// <summary>The WebSocket client against a real loopback Kestrel server, frames stepped by the headless engine.</summary>
public sealed class WebSocketNetClientTests : IDisposable
{
    /// <summary>
    /// Taken when the test object is built; Check compares the thread of each callback with it.
    /// </summary>
    readonly int mainThread = Environment.CurrentManagedThreadId;
    readonly WebSocketNetClient client = new();
    readonly List<byte[]> messages = new();
    readonly LogCapture log = new();
    int disconnects;
    int connectReports;
    /// <summary>
    /// Stays null until the connect callback runs, so waiting code can tell no answer yet from a
    /// refusal.
    /// </summary>
    bool? connected;
    /// <summary>
    /// Only recorded by Check and asserted in Dispose, so the tests need no thread assertion of
    /// their own.
    /// </summary>
    bool offMainThread;

    public WebSocketNetClientTests()
    {
        // The driver keeps static state, so it is reset both before the engine starts and after it
        // stops; otherwise one test could see what another left.
        Driver.ResetForTests();
        HeadlessEngine.Start(new Action[] { Driver.OnEngineStartupHook });
        WebGLSocketNetClient.ListenMessage(client, (buffer, length) =>
        {
            Check();
            // Stored without a copy and without using the length: the later comparisons hold only
            // if each message comes in an array of its exact size that is not overwritten
            // afterwards.
            messages.Add(buffer);
        });
        WebGLSocketNetClient.ListenDisconnect(client, () =>
        {
            Check();
            disconnects++;
        });
    }

    void Check()
    {
        if (Environment.CurrentManagedThreadId != mainThread)
            offMainThread = true;
    }

    /// <summary>
    /// The thread assertion comes last, so a failure there cannot skip the cleanup and disturb the
    /// next test.
    /// </summary>
    public void Dispose()
    {
        client.Clear();
        log.Dispose();
        HeadlessEngine.Stop();
        Driver.ResetForTests();
        Assert.False(offMainThread, "an event ran off the main thread");
    }

    /// <summary>
    /// Tests the condition before each step, so nothing is stepped when it already holds. A
    /// time-out returns false instead of throwing, which lets the caller attach its own message.
    /// </summary>
    static bool StepUntil(Func<bool> done, int timeoutMs = 20000)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.ElapsedMilliseconds > timeoutMs)
                return false;
            HeadlessEngine.Step();
            Thread.Sleep(0);
        }
        return true;
    }

    /// <summary>
    /// Steps for a fixed time with no condition. Used before asserting that something did not
    /// happen, or did not happen again.
    /// </summary>
    static void StepFor(int milliseconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < milliseconds)
        {
            HeadlessEngine.Step();
            Thread.Sleep(1);
        }
    }

    void BeginConnect(int port, bool isWss = false)
    {
        client.Connect("127.0.0.1", port, isWss, ok =>
        {
            Check();
            connectReports++;
            connected = ok;
        });
    }

    void ConnectTo(WsPeer peer)
    {
        BeginConnect(peer.Port);
        Assert.True(StepUntil(() => connected != null), "no connect report");
        Assert.True(connected, log.All());
        // Blocks until the server side has accepted, so a test can send from the peer at once.
        _ = peer.Socket;
        client.StartReceive();
    }

    /// <summary>
    /// Joins the encoded payloads, so one WebSocket message can carry several frames or part of
    /// one.
    /// </summary>
    static byte[] Frames(params byte[][] payloads)
    {
        var stream = new MemoryStream();
        foreach (var p in payloads)
            stream.Write(NetFraming.Encode(p));
        return stream.ToArray();
    }

    [Theory]
    [InlineData(true, "wss")]
    [InlineData(false, "ws")]
    public void The_address_is_scheme_host_and_port(bool isWss, string scheme)
    {
        using var refused = new RefusedPort();
        int port = refused.Port;
        BeginConnect(port, isWss);
        Assert.Equal($"{scheme}://127.0.0.1:{port}", client.Address);
        // The connect line is expected at error level even though nothing has failed at this
        // point.
        Assert.True(log.Has(LogLevel.Error, $"[WebSocketNetClient] Connect: {scheme}://127.0.0.1:{port}"));
        Assert.True(StepUntil(() => connected != null));
    }

    [Fact]
    public void A_refused_connect_reports_false_once_and_disconnects_twice()
    {
        using var refused = new RefusedPort();
        int port = refused.Port;
        BeginConnect(port);
        // The error and the close that follows it each raise a disconnect, as the two log lines
        // below show. The extra stepping afterwards would reveal a third.
        Assert.True(StepUntil(() => disconnects == 2));
        StepFor(50);
        Assert.False(connected);
        Assert.Equal(1, connectReports);
        Assert.Equal(2, disconnects);
        Assert.True(log.HasStarting($"[WebSocketNetClient] OnSocketError: Error ws://127.0.0.1:{port} "), log.All());
        Assert.True(log.HasStarting($"[WebSocketNetClient] OnSocketClose: ws://127.0.0.1:{port},  StatusCode: Abnormal, Reason: "), log.All());
        Assert.Equal(0, WebSocketManager.Instance.SocketCount);
    }

    [Fact]
    public void Frames_are_cut_whatever_the_message_boundaries()
    {
        using var peer = new WsPeer();
        ConnectTo(peer);
        Assert.True(log.Has(LogLevel.Info, $"[WebSocketNetClient] OnSocketOpen: Succ ws://127.0.0.1:{peer.Port}"));
        // Three frames in one message.
        peer.SendBinary(Frames([1], [], [2, 2]));
        Assert.True(StepUntil(() => messages.Count == 3));
        Assert.Equal([[1], [], [2, 2]], messages);
        // One frame over two messages, with a text message between that is ignored.
        var frame = Frames([3, 3, 3, 3, 3]);
        // The frame is 4 + 5 bytes, so a cut at 3 splits the length prefix itself.
        peer.SendBinary(frame[..3]);
        peer.SendText("ignored");
        StepFor(50);
        // The first part alone must produce nothing, and the text in between must not be taken for
        // stream bytes.
        Assert.Equal(3, messages.Count);
        peer.SendBinary(frame[3..]);
        Assert.True(StepUntil(() => messages.Count == 4));
        Assert.Equal([3, 3, 3, 3, 3], messages[3]);
        // One frame over two fragments of one message.
        var fragmented = Frames([4, 4]);
        // Without the end flag the next send continues the same WebSocket message; the cut again
        // falls inside the prefix.
        peer.SendBinary(fragmented[..2], endOfMessage: false);
        peer.SendBinary(fragmented[2..]);
        Assert.True(StepUntil(() => messages.Count == 5));
        Assert.Equal([4, 4], messages[4]);
        Assert.Equal(0, disconnects);
    }

    [Fact]
    public void Sends_are_one_frame_per_binary_message_in_order()
    {
        using var peer = new WsPeer();
        ConnectTo(peer);
        client.SendMsg([1]);
        client.SendMsg([]);
        // Larger than the peer's 65536-byte read buffer, so the peer has to join several reads
        // into one message.
        client.SendMsg(new byte[70000]);
        Assert.Equal(new byte[] { 1 }, peer.ReceiveFrame());
        Assert.Equal(Array.Empty<byte>(), peer.ReceiveFrame());
        Assert.Equal(new byte[70000], peer.ReceiveFrame());
    }

    [Fact]
    public void SendMsg_without_a_socket_logs_and_sends_nothing()
    {
        client.SendMsg([1]);
        Assert.True(log.Has(LogLevel.Error, "[WebSocketNetClient] SendMsg BigBug!!! "));
        Assert.Equal(0, disconnects);
    }

    [Fact]
    public void Disconnect_closes_normally_and_the_event_follows_the_close()
    {
        using var peer = new WsPeer();
        ConnectTo(peer);
        client.Disconnect();
        Assert.True(log.Has(LogLevel.Info, $"[WebSocketNetClient] Disconnect, ws://127.0.0.1:{peer.Port} True"));
        // Disconnect only starts the closing handshake; the event is counted after the peer has
        // answered with its own close.
        Assert.Equal(0, disconnects);
        var (type, _, status, description) = peer.Receive();
        Assert.Equal(WebSocketMessageType.Close, type);
        Assert.Equal(WebSocketCloseStatus.NormalClosure, status);
        Assert.Equal("Normal Closure", description);
        peer.Close(1000, "bye");
        Assert.True(StepUntil(() => disconnects > 0));
        StepFor(50);
        Assert.Equal(1, disconnects);
        // The logged status and reason are the peer's (1000, "bye"), not those the client sent.
        Assert.True(log.Has(LogLevel.Error, $"[WebSocketNetClient] OnSocketClose: ws://127.0.0.1:{peer.Port},  StatusCode: Normal, Reason: bye"), log.All());
    }

    [Fact]
    public void Disconnect_while_connecting_closes_once_open_and_reports_the_disconnect()
    {
        using var peer = new WsPeer();
        BeginConnect(peer.Port);
        // No step runs between the two calls, so the client has to remember the request and carry
        // it out once the handshake is done.
        client.Disconnect();
        var (type, _, status, description) = peer.Receive();
        Assert.Equal(WebSocketMessageType.Close, type);
        Assert.Equal(WebSocketCloseStatus.NormalClosure, status);
        Assert.Equal("Normal Closure", description);
        peer.Close(1000, "");
        Assert.True(StepUntil(() => disconnects > 0), log.All());
        StepFor(50);
        // The scripts asked to leave before the socket opened: no success is reported.
        Assert.Equal(1, connectReports);
        Assert.False(connected);
        Assert.Equal(1, disconnects);
        Assert.False(client.Socket!.isOpening);
        Assert.Equal(0, WebSocketManager.Instance.SocketCount);
    }

    [Fact]
    public void Disconnect_sends_what_was_queued_before_the_close()
    {
        using var peer = new WsPeer();
        ConnectTo(peer);
        client.SendMsg([1]);
        client.SendMsg(new byte[100000]);
        // The close must queue behind the 100004-byte frame rather than overtake it.
        client.Disconnect();
        Assert.Equal(new byte[] { 1 }, peer.ReceiveFrame());
        Assert.Equal(new byte[100000], peer.ReceiveFrame());
        Assert.Equal(WebSocketMessageType.Close, peer.Receive().Type);
    }

    [Fact]
    public void A_server_close_with_an_unnamed_code_logs_Unknown()
    {
        using var peer = new WsPeer();
        ConnectTo(peer);
        peer.Close(4000, "kicked");
        Assert.True(StepUntil(() => disconnects > 0));
        Assert.True(log.Has(LogLevel.Error, $"[WebSocketNetClient] OnSocketClose: ws://127.0.0.1:{peer.Port},  StatusCode: Unknown, Reason: kicked"), log.All());
        // The client also answers a close that the server began, which completes the handshake.
        Assert.Equal(WebSocketMessageType.Close, peer.Receive().Type);
    }

    [Fact]
    public void A_600000_byte_message_replaces_the_message_buffer_once()
    {
        using var peer = new WsPeer();
        ConnectTo(peer);
        Assert.Equal(524288, client.MessageBufferLength);
        var big = new byte[600000];
        // A marker in the last byte, so a message cut short or with a lost tail would not compare
        // equal.
        big[599999] = 9;
        peer.SendBinary(Frames(big, big));
        Assert.True(StepUntil(() => messages.Count == 2));
        Assert.Equal(big, messages[0]);
        Assert.Equal(600000, client.MessageBufferLength);
        // The first message grows the buffer from 524288 to exactly 600000 bytes; the second fits,
        // so the line is logged once for two messages.
        Assert.Equal(1, log.Count("[WebSocketNetClient] ProcessReadBuffer, receiveBuffer length too long, 600000 600000"));
    }

    public static TheoryData<int, int[]> Budgets => DeliveryBudget.Frames;

    [Theory]
    [MemberData(nameof(Budgets))]
    public void A_backlog_is_delivered_at_the_budget_per_frame(int backlog, int[] firstFrames)
    {
        using var peer = new WsPeer();
        ConnectTo(peer);
        // The low byte of the index is enough to reveal a swap of neighbouring messages; it
        // repeats after 256.
        var payloads = Enumerable.Range(0, backlog).Select(i => new[] { (byte)i }).ToArray();
        // One binary message: the whole backlog is cut in one frame.
        peer.SendBinary(Frames(payloads));
        // All bytes in before the first step: a message that arrives in pieces would otherwise start
        // delivery between them, and the first frames would see a smaller backlog.
        long total = backlog * (long)(NetFraming.HeaderLength + 1);
        // Waits without stepping, since the bytes are received and counted independently of the
        // engine's frames. Each message takes 5 bytes: the prefix and one payload byte.
        Assert.True(SpinWait.SpinUntil(() => client.Socket!.QueuedReceiveBytes == total, 20000), "bytes not received");
        Assert.True(StepUntil(() => client.PendingMessageCount + messages.Count == backlog));
        // The step that cuts the backlog delivers none of it, so the first step below sees the
        // full backlog.
        Assert.Empty(messages);
        foreach (int expected in firstFrames)
        {
            int before = messages.Count;
            HeadlessEngine.Step();
            // Compares the growth in one step, not the running total, with the expected budget.
            Assert.Equal(expected, messages.Count - before);
        }
        Assert.True(StepUntil(() => messages.Count == backlog));
        Assert.Equal(payloads, messages);
    }

    [Fact]
    public void An_oversized_prefix_drops_the_connection_with_a_reason()
    {
        using var peer = new WsPeer();
        client.Limits.MaxPayloadLength = 1000;
        ConnectTo(peer);
        var bad = new byte[8];
        // One more than the limit set above. The other four bytes stay zero and are never reached
        // as a payload.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(bad, 1001);
        peer.SendBinary([.. Frames([5]), .. bad]);
        // The good frame ahead of the bad prefix is still delivered, so the wait covers both the
        // message and the disconnect.
        Assert.True(StepUntil(() => disconnects > 0 && messages.Count == 1));
        Assert.Equal("[ReceiveBuffer] message length 1001 exceeds the limit 1000", client.DisconnectReason);
        var (type, _, status, _) = peer.Receive();
        Assert.Equal(WebSocketMessageType.Close, type);
        Assert.Equal(WebSocketCloseStatus.MessageTooBig, status);
    }

    [Fact]
    public void An_oversized_websocket_message_drops_the_connection_with_a_reason()
    {
        using var peer = new WsPeer();
        client.Limits.MaxPayloadLength = 1000;
        ConnectTo(peer);
        // Many small frames in one message: each prefix is fine, the message as a whole is not.
        peer.SendBinary(Frames(Enumerable.Range(0, 400).Select(_ => new byte[10]).ToArray()));
        Assert.True(StepUntil(() => disconnects > 0));
        // 1004 is the payload limit of 1000 plus the 4-byte prefix. The message holds 400 frames
        // of 14 bytes, 5600 in all.
        Assert.Equal("[WebSocket] message longer than 1004 bytes", client.DisconnectReason);
        Assert.Empty(messages);
    }

    [Fact]
    public void A_flood_of_empty_frames_is_held_back_at_the_message_limit()
    {
        using var peer = new WsPeer();
        client.Limits.ReceiveBacklogMessages = 2000;
        client.Limits.ReceiveBacklogBytes = 256 * 1024;
        ConnectTo(peer);
        // Empty frames carry no payload bytes: only their count can bound the backlog.
        const int perMessage = 16384, count = 40;
        // Sent from another thread because a send may block while the client holds back, and this
        // thread must keep stepping to drain it.
        var sender = Background.Run(() =>
        {
            // All zero bytes, so every four of them read as a prefix of length 0: 16384 empty
            // messages in 65536 bytes.
            var frames = new byte[perMessage * 4];
            for (int i = 0; i < count; i++)
                peer.SendBinary(frames);
        });
        int maxPending = 0;
        long maxQueued = 0;
        Assert.True(StepUntil(() =>
        {
            maxPending = Math.Max(maxPending, client.PendingMessageCount);
            maxQueued = Math.Max(maxQueued, client.Socket!.QueuedReceiveBytes);
            // Holding back must not lose anything: all 40 × 16384 = 655360 messages have to
            // arrive.
            return messages.Count == perMessage * count;
        }, 60000));
        Assert.True(sender.Result);
        // One received segment of at most 64 KiB may land on top of a limit, no more.
        Assert.InRange(maxPending, 0, 2000 + 65536 / 4);
        Assert.InRange(maxQueued, 0, 256 * 1024 + 65536);
        Assert.Equal(0, disconnects);
    }

    [Fact]
    public void A_send_queue_past_its_limit_disconnects_with_the_reason()
    {
        using var peer = new WsPeer();
        client.Limits.SendQueueBytes = 1024 * 1024;
        ConnectTo(peer);
        // The peer never reads: once the server's and the sockets' buffers are full nothing more leaves.
        var payload = new byte[65536];
        long maxQueued = 0, offered = 0;
        Assert.True(StepUntil(() =>
        {
            // Stops sending once disconnected, so the peak and the reason reflect the live
            // connection.
            if (disconnects == 0)
            {
                client.SendMsg(payload);
                // Each send queues 65540 bytes. If nothing drains, fifteen fit into 1048576
                // (983100) and the sixteenth does not.
                offered += payload.Length + 4;
                maxQueued = Math.Max(maxQueued, client.Socket!.QueuedSendBytes);
            }
            return disconnects > 0;
        }), $"still connected after {offered} bytes");
        string? reason = client.DisconnectReason;
        Assert.NotNull(reason);
        Assert.StartsWith("[WebSocket] ", reason);
        Assert.EndsWith("past the limit of 10000 messages or 1048576 bytes", reason);
        Assert.True(log.Has(LogLevel.Error, $"[WebSocketNetClient] OnSocketError: Error ws://127.0.0.1:{peer.Port} {reason}"), log.All());
        // The message that would cross the limit is not counted as queued, so the peak stays
        // within it.
        Assert.InRange(maxQueued, 0, 1024 * 1024);
        // The connection is aborted: its close event follows, and the socket is gone.
        Assert.True(StepUntil(() => WebSocketManager.Instance.SocketCount == 0));
        StepFor(50);
        // One for the error and one for the close, as with a refused connect.
        Assert.Equal(2, disconnects);
        Assert.False(client.Socket!.isOpening);
    }

    [Fact]
    public void After_Clear_nothing_is_delivered()
    {
        using var peer = new WsPeer();
        ConnectTo(peer);
        peer.SendBinary(Frames([1]));
        Assert.True(StepUntil(() => messages.Count == 1));
        client.Clear();
        // Both a message and a close are sent after Clear, so either kind of event would show if
        // it still got through.
        peer.SendBinary(Frames([2]));
        peer.Close(1000, "");
        StepFor(100);
        Assert.Single(messages);
        Assert.Equal(0, disconnects);
    }
}

/*
 * Runs the TCP client against real loopback sockets and checks connecting, framing, delivery
 * budgets, backlog limits, sending and disconnecting. ClientProbe owns the client and records its
 * reports and messages, TcpPeer plays the server, and LogCapture holds the log. Received data and
 * most reports reach the probe only while the test thread runs MainThread.Step, so a test triggers
 * something, steps until it shows, and then asserts. ConnectTo leaves the client receiving,
 * whereas after BeginConnect a test calls StartReceive itself. Blocking peer work that must
 * overlap with stepping goes through Background.Run.
 */
using System.Net;
using System.Net.Sockets;
using Glimr.Modules;
using Glimr.WebGL;
using Vexa;

namespace Game.Tests.Net;

/// <summary>The TCP client against real loopback servers, the test thread acting as the main thread.</summary>
public class NetClientTests
{
    /// <summary>
    /// Joins the encoded payloads into one byte stream, as the peer would send them. Each frame
    /// adds 4 bytes of length prefix, so an empty payload still takes 4 bytes.
    /// </summary>
    static byte[] Frames(params byte[][] payloads)
    {
        var stream = new MemoryStream();
        foreach (var p in payloads)
            stream.Write(NetFraming.Encode(p));
        return stream.ToArray();
    }

    /// <summary>
    /// Fills a payload with a counter that starts at seed * 31 and wraps at 256, so that lost,
    /// shifted or swapped bytes show up. Seed 1 starts at 31; seed 9 starts at 279, stored as 23.
    /// </summary>
    static byte[] Payload(int length, int seed)
    {
        var b = new byte[length];
        for (int i = 0; i < length; i++)
            b[i] = (byte)(seed * 31 + i);
        return b;
    }

    [Fact]
    public void Connect_reports_success_on_the_main_thread()
    {
        using var log = new LogCapture();
        using var peer = new TcpPeer();
        using var probe = new ClientProbe();
        probe.ConnectTo(peer);
        Assert.Equal(1, probe.ConnectReports);
        Assert.True(probe.Client.IsConnected);
        Assert.True(log.Has(LogLevel.Info, $"[Socket] Connect: 127.0.0.1 {peer.Port}"));
    }

    [Fact]
    public void An_unresolvable_host_reports_false_on_the_main_thread()
    {
        using var log = new LogCapture();
        using var probe = new ClientProbe();
        // The .invalid top-level domain is reserved and never resolves. The report must still be
        // missing when the call returns, because it is due in a later step.
        probe.BeginConnect("no-such-host.invalid", 1234);
        Assert.Null(probe.Connected);
        Assert.True(MainThread.StepUntil(() => probe.Connected != null, 20000));
        Assert.False(probe.Connected);
        Assert.True(log.Has(LogLevel.Warning, "[NetClient]Connect failed: can not resolve DNS."));
        // Further steps give a duplicate report the chance to appear before the count is checked.
        MainThread.StepFor(50);
        Assert.Equal(1, probe.ConnectReports);
    }

    [Fact]
    public void A_refused_connect_reports_false()
    {
        using var refused = new RefusedPort();
        int port = refused.Port;
        using var log = new LogCapture();
        using var probe = new ClientProbe();
        probe.BeginConnect("127.0.0.1", port);
        Assert.True(MainThread.StepUntil(() => probe.Connected != null));
        Assert.False(probe.Connected);
        // The expected text is built from the error code, because the system's wording differs
        // between platforms and languages.
        Assert.True(log.Has(LogLevel.Warning, "[NetClient]Socket receive: " + new SocketException((int)SocketError.ConnectionRefused).Message), log.All());
        // The client connects once: a second try fails at once.
        bool? again = null;
        // This failure is reported inside the call: no step runs between it and the assert.
        probe.Client.Connect("127.0.0.1", port, false, ok => again = ok);
        Assert.False(again);
    }

    /// <summary>
    /// Both values lie outside the valid port range of 0 to 65535, one on each side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(70000)]
    public void A_bad_port_reports_false(int port)
    {
        using var log = new LogCapture();
        using var probe = new ClientProbe();
        probe.BeginConnect("127.0.0.1", port);
        Assert.True(MainThread.StepUntil(() => probe.Connected != null));
        Assert.False(probe.Connected);
        // Only the prefix is compared, since the rest of the line depends on the failure.
        Assert.True(log.HasStarting("[NetClient]Connect failed: "), log.All());
    }

    [Fact]
    public void A_connect_that_hangs_times_out_as_failure()
    {
        // A listener whose accept queue is full drops further handshakes, so a connect never completes.
        using var stalled = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        stalled.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        stalled.Listen(0);
        var endPoint = (IPEndPoint)stalled.LocalEndPoint!;
        using var filler = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Nobody accepts the filler, so it keeps its place in the queue for the whole test.
        filler.Connect(endPoint);

        using var log = new LogCapture();
        using var probe = new ClientProbe();
        probe.Client.ConnectTimeout = 300;
        probe.BeginConnect("127.0.0.1", endPoint.Port);
        // At 100 of the 300 ms nothing may have been reported yet, which tells a real time-out
        // from an immediate failure.
        MainThread.StepFor(100);
        Assert.Null(probe.Connected);
        Assert.True(MainThread.StepUntil(() => probe.Connected != null));
        Assert.False(probe.Connected);
        Assert.True(log.Has(LogLevel.Warning, "[NetClient]Socket receive: " + new SocketException((int)SocketError.TimedOut).Message), log.All());
        MainThread.StepFor(50);
        Assert.Equal(1, probe.ConnectReports);
        // A connection that was never established must not count as a lost one.
        Assert.Equal(0, probe.Disconnects);
    }

    [Fact]
    public void Connect_twice_fails_the_second_and_keeps_the_first()
    {
        using var peer = new TcpPeer();
        using var probe = new ClientProbe();
        probe.BeginConnect("127.0.0.1", peer.Port);
        bool? second = null;
        // The first connect is still pending here, as no step has run. The second must be turned
        // down at once without touching the first one's socket or callback.
        probe.Client.Connect("127.0.0.1", peer.Port, false, ok => second = ok);
        Assert.False(second);
        Assert.True(MainThread.StepUntil(() => probe.Connected != null));
        Assert.True(probe.Connected);
        // Receiving a message shows that the first connection not only reported success but still
        // works.
        probe.Client.StartReceive();
        peer.Send(Frames([7]));
        Assert.True(probe.WaitMessages(1));
    }

    [Fact]
    public void Messages_split_at_every_byte_boundary_arrive_whole()
    {
        using var peer = new TcpPeer();
        using var probe = new ClientProbe();
        probe.ConnectTo(peer);
        // The frames take 4, 9, 304 and 5 bytes, 322 in all, so the loop tries 321 splits and
        // expects 1,284 messages. The cuts fall inside prefixes, inside payloads and between
        // frames.
        var payloads = new[] { Array.Empty<byte>(), Payload(5, 1), Payload(300, 2), Payload(1, 3) };
        var stream = Frames(payloads);
        int expected = 0;
        for (int split = 1; split < stream.Length; split++)
        {
            // The byte counter runs on over the whole connection, so each round measures from its
            // own start.
            long before = probe.Client.ReceivedByteCount;
            peer.Send(stream.AsSpan(0, split));
            // The client must have seen the first part alone before the rest is sent.
            Assert.True(MainThread.StepUntil(() => probe.Client.ReceivedByteCount == before + split));
            peer.Send(stream.AsSpan(split));
            expected += payloads.Length;
            Assert.True(probe.WaitMessages(expected));
        }
        Assert.Equal(expected, probe.Messages.Count);
        for (int i = 0; i < probe.Messages.Count; i++)
            Assert.Equal(payloads[i % payloads.Length], probe.Messages[i]);
    }

    [Fact]
    public void Frames_merged_in_one_chunk_arrive_in_the_next_frame()
    {
        using var peer = new TcpPeer();
        using var probe = new ClientProbe();
        probe.ConnectTo(peer);
        var payloads = Enumerable.Range(0, 5).Select(i => Payload(56, i)).ToArray();
        // Five frames of 56 + 4 bytes make the 300 bytes that the receive is waited for.
        var stream = Frames(payloads);
        Assert.Equal(300, stream.Length);
        peer.Send(stream);
        Assert.True(MainThread.StepUntil(() => probe.Client.ReceivedByteCount == 300));
        // Cut in the step that ran the posted receive; the frame listener ran before it.
        Assert.Empty(probe.Messages);
        Assert.Equal(5, probe.Client.PendingMessageCount);
        // The messages were cut but not delivered in the previous step, so this one hands over all
        // five; a backlog of 5 is below the budget.
        MainThread.Step();
        Assert.Equal(payloads, probe.Messages);
    }

    public static TheoryData<int, int[]> Budgets => DeliveryBudget.Frames;

    /// <summary>
    /// Each case gives a backlog and the number of messages that each of the first steps must
    /// deliver while it drains.
    /// </summary>
    [Theory]
    [MemberData(nameof(Budgets))]
    public void A_backlog_is_delivered_at_the_budget_per_frame(int backlog, int[] firstFrames)
    {
        using var peer = new TcpPeer();
        using var probe = new ClientProbe();
        // ConnectTo would start receiving at once and could cut the backlog in pieces, so
        // connecting and receiving are kept apart here.
        probe.BeginConnect("127.0.0.1", peer.Port);
        Assert.True(MainThread.StepUntil(() => probe.Connected != null));
        // The whole backlog waits in the socket before the first receive, so one receive cuts all of it.
        var payloads = Enumerable.Range(0, backlog).Select(i => new[] { (byte)i }).ToArray();
        var stream = Frames(payloads);
        peer.Send(stream);
        Assert.True(MainThread.StepUntil(() => probe.Client.UnreadSocketBytes == stream.Length));
        probe.Client.StartReceive();
        Assert.True(MainThread.StepUntil(() => probe.Client.ReceivedByteCount == stream.Length));
        Assert.Equal(backlog, probe.Client.PendingMessageCount);
        // No new data arrives during these steps, so each count depends only on what the earlier
        // ones left.
        foreach (int expected in firstFrames)
        {
            int before = probe.Messages.Count;
            MainThread.Step();
            Assert.Equal(expected, probe.Messages.Count - before);
        }
        // The listed frames need not empty the backlog; the rest is stepped through here before
        // the order is compared.
        Assert.True(probe.WaitMessages(backlog));
        Assert.Equal(payloads, probe.Messages);
    }

    [Fact]
    public void Bursts_arrive_complete_and_in_order_within_the_budget()
    {
        using var peer = new TcpPeer();
        using var probe = new ClientProbe();
        probe.ConnectTo(peer);
        const int total = 3000;
        var payloads = Enumerable.Range(0, total).Select(i => Payload(i % 40, i)).ToArray();
        // The sender needs its own thread, because the test thread has to keep stepping while data
        // arrives.
        var sender = Background.Run(() =>
        {
            // Bursts of varying size so the backlog rises and falls.
            int i = 0;
            // The fixed seed repeats the burst sizes and pauses from run to run, though not the
            // timing of the receives.
            var rnd = new Random(5);
            while (i < total)
            {
                int n = Math.Min(total - i, rnd.Next(1, 700));
                peer.Send(Frames(payloads[i..(i + n)]));
                i += n;
                Thread.Sleep(rnd.Next(0, 3));
            }
        });
        var sizes = new HashSet<int>();
        // The condition runs a step of its own so that it can measure that step alone. StepUntil
        // runs another one after each false result, and what that one delivers is not measured.
        Assert.True(MainThread.StepUntil(() =>
        {
            // Read just before the step: delivery comes before the posted receives, so messages
            // cut during the step do not change its budget.
            int backlog = probe.Client.PendingMessageCount;
            int before = probe.Messages.Count;
            MainThread.Step();
            // In the last branch below, a fifth of 55 is 11 and a fifth of 999 is 199, the ends of
            // the accepted range.
            int delivered = probe.Messages.Count - before;
            // All of a backlog up to 10, 10 of one up to 54, 200 of one of 1,000 or more, a fifth between.
            if (backlog <= 10)
                Assert.Equal(backlog, delivered);
            else if (backlog < 55)
                Assert.Equal(10, delivered);
            else if (backlog >= 1000)
                Assert.Equal(200, delivered);
            else
                Assert.InRange(delivered, 11, 199);
            sizes.Add(delivered);
            return probe.Messages.Count == total;
        }, 20000));
        Assert.True(sender.Result);
        Assert.Equal(payloads, probe.Messages);
        // A step that delivered 10 shows that the backlog did reach the point where the budget
        // starts to hold it back.
        Assert.Contains(10, sizes);
    }

    [Fact]
    public void A_peer_closing_mid_message_delivers_the_whole_ones_and_disconnects_once()
    {
        using var peer = new TcpPeer();
        using var probe = new ClientProbe();
        probe.ConnectTo(peer);
        var whole = Frames(Payload(10, 1), Payload(20, 2));
        // The third frame is 104 bytes long; its first 50 hold the prefix and 46 of the 100
        // payload bytes, so it can never be completed.
        var partial = Frames(Payload(100, 3))[..50];
        peer.Send([.. whole, .. partial]);
        peer.Close();
        Assert.True(MainThread.StepUntil(() => probe.Disconnects > 0));
        // More steps would reveal a second disconnect report or a delivery of the cut message.
        MainThread.StepFor(50);
        Assert.Equal(1, probe.Disconnects);
        Assert.Equal([Payload(10, 1), Payload(20, 2)], probe.Messages);
        Assert.False(probe.Client.IsConnected);
    }

    [Fact]
    public void A_reset_connection_disconnects_once_with_the_receive_log()
    {
        using var log = new LogCapture();
        using var peer = new TcpPeer();
        using var probe = new ClientProbe();
        probe.ConnectTo(peer);
        // Seven of the frame's 14 bytes: the whole prefix and 3 bytes of payload.
        peer.Send(Frames(Payload(10, 1))[..7]);
        // A reset can discard data that the receiver has not read yet, so the partial frame must
        // be in before the peer resets.
        Assert.True(MainThread.StepUntil(() => probe.Client.ReceivedByteCount == 7));
        peer.Reset();
        Assert.True(MainThread.StepUntil(() => probe.Disconnects > 0));
        MainThread.StepFor(50);
        Assert.Equal(1, probe.Disconnects);
        Assert.Empty(probe.Messages);
        Assert.True(log.Has(LogLevel.Error, "Socket receive: " + new SocketException((int)SocketError.ConnectionReset).Message), log.All());
    }

    /// <summary>
    /// The first two cases announce one byte more than the limit. The last would turn into -1 as a
    /// signed int and slip past a signed comparison with the limit.
    /// </summary>
    [Theory]
    [InlineData(1024u, 1025u)]
    [InlineData(16u * 1024 * 1024, 16u * 1024 * 1024 + 1)]
    [InlineData(16u * 1024 * 1024, uint.MaxValue)]
    public void An_oversized_prefix_is_a_protocol_error_that_disconnects(uint limit, uint announced)
    {
        using var log = new LogCapture();
        using var peer = new TcpPeer();
        using var probe = new ClientProbe();
        probe.Client.Limits.MaxPayloadLength = (int)limit;
        probe.ConnectTo(peer);
        var prefix = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(prefix, announced);
        // The valid frame in front must still be delivered, although the bad prefix behind it
        // arrives in the same send.
        peer.Send([.. Frames(Payload(3, 1)), .. prefix, 1, 2, 3]);
        // Delivery and disconnect may show in different steps, so both are waited for.
        Assert.True(MainThread.StepUntil(() => probe.Disconnects > 0 && probe.Messages.Count > 0));
        MainThread.StepFor(50);
        Assert.Equal(1, probe.Disconnects);
        Assert.Equal([Payload(3, 1)], probe.Messages);
        string reason = $"[NetClient]ProcessReadBuffer, message length {announced} exceeds the limit {limit}, disconnecting.";
        Assert.Equal(reason, probe.Client.DisconnectReason);
        Assert.True(log.Has(LogLevel.Error, reason));
        // The peer must see the connection end too; a disconnect report alone would not show that
        // the socket was closed.
        Assert.True(peer.SeesEnd());
        // Nothing of the announced size was allocated.
        Assert.Equal(2 * probe.Client.ReadLength, probe.Client.ReadBufferCapacity);
    }

    [Fact]
    public void A_prefix_at_the_limit_is_accepted()
    {
        using var peer = new TcpPeer();
        using var probe = new ClientProbe();
        // Exactly the limit passes, while the oversized cases fail at one more: the limit is
        // inclusive.
        probe.Client.Limits.MaxPayloadLength = 1000;
        probe.ConnectTo(peer);
        peer.Send(Frames(Payload(1000, 4)));
        Assert.True(probe.WaitMessages(1));
        Assert.Equal(Payload(1000, 4), probe.Messages[0]);
        Assert.Equal(0, probe.Disconnects);
    }

    [Fact]
    public void A_200000_byte_message_grows_the_buffers_and_arrives_whole()
    {
        using var peer = new TcpPeer();
        using var probe = new ClientProbe();
        probe.ConnectTo(peer);
        var big = Payload(200000, 9);
        peer.Send(Frames(big, Payload(3, 1)));
        Assert.True(probe.WaitMessages(2));
        Assert.Equal(big, probe.Messages[0]);
        Assert.Equal(Payload(3, 1), probe.Messages[1]);
        // The message buffer has grown to the largest payload, without its prefix, and the 3-byte
        // message after it does not shrink it.
        Assert.Equal(200000, probe.Client.MessageBufferLength);
        // Two receives of 64 KiB give 131,072 bytes to start with, too few for the 200,004-byte
        // frame; one doubling gives 262,144.
        Assert.True(probe.Client.ReadBufferCapacity >= 262144);
    }

    [Fact]
    public void Random_traffic_arrives_complete_in_order_on_the_main_thread()
    {
        using var peer = new TcpPeer();
        using var probe = new ClientProbe();
        probe.ConnectTo(peer);
        var rnd = new Random(11);
        var payloads = Enumerable.Range(0, 2000).Select(i => Payload(rnd.Next(0, 3000), i)).ToArray();
        var stream = Frames(payloads);
        var sender = Background.Run(() =>
        {
            var r = new Random(12);
            int pos = 0;
            while (pos < stream.Length)
            {
                // Chunks of 1 to 8,999 bytes ignore the frame borders, so a chunk may end inside a
                // prefix or hold several frames.
                int n = Math.Min(stream.Length - pos, r.Next(1, 9000));
                peer.Send(stream.AsSpan(pos, n));
                pos += n;
                if (r.Next(4) == 0)
                    Thread.Sleep(1);
            }
        });
        Assert.True(probe.WaitMessages(payloads.Length, 20000));
        Assert.True(sender.Result);
        // All expected messages are in by now; these steps would bring up a duplicate or stray
        // one.
        MainThread.StepFor(20);
        Assert.Equal(payloads.Length, probe.Messages.Count);
        for (int i = 0; i < payloads.Length; i++)
            Assert.Equal(payloads[i], probe.Messages[i]);
    }

    [Fact]
    public void A_flood_pauses_reading_instead_of_growing_the_backlog()
    {
        using var peer = new TcpPeer();
        using var probe = new ClientProbe();
        // The frames sent below come to 6,024,000 bytes, far more than the 32,768 allowed to wait,
        // so reading has to pause and resume for all of them to arrive.
        probe.Client.Limits.ReceiveBacklogBytes = 32 * 1024;
        probe.ConnectTo(peer);
        // Frames of 1 ms give each receive time to land, so the backlog outgrows the budget.
        const int total = 6000;
        var payloads = Enumerable.Range(0, total).Select(i => Payload(1000, i)).ToArray();
        var sender = Background.Run(() => peer.Send(Frames(payloads)));
        bool paused = false;
        int maxPending = 0;
        Assert.True(MainThread.StepUntil(() =>
        {
            // Reading resumes once the backlog has drained, so the flag is sampled before each
            // step and remembered.
            paused |= probe.Client.ReceivePaused;
            maxPending = Math.Max(maxPending, probe.Client.PendingBytes);
            return probe.Messages.Count == total;
        }, 30000, frameMs: 1));
        Assert.True(sender.Result);
        Assert.True(paused);
        // One receive may land on top of the limit, no more.
        Assert.InRange(maxPending, 0, 32 * 1024 + probe.Client.ReadLength);
        // The bound is 4 * (32,768 + 65,536) = 393,216 bytes, which leaves room for growth by
        // doubling but not for the whole flood.
        Assert.InRange(probe.Client.ReadMessageCapacity, 0, 4 * (32 * 1024 + probe.Client.ReadLength));
        for (int i = 0; i < total; i++)
            Assert.Equal(payloads[i], probe.Messages[i]);
    }

    [Fact]
    public void A_flood_of_empty_frames_pauses_reading_at_the_message_limit()
    {
        using var peer = new TcpPeer();
        using var probe = new ClientProbe();
        probe.Client.Limits.ReceiveBacklogMessages = 2000;
        probe.ConnectTo(peer);
        // Empty frames carry no payload bytes: only their count can bound the backlog.
        const int total = 400_000;
        // Four zero bytes are a complete frame of length 0, so a zeroed array of 1,600,000 bytes
        // is 400,000 empty messages.
        var sender = Background.Run(() => peer.Send(new byte[total * 4]));
        bool paused = false;
        int maxPending = 0;
        Assert.True(MainThread.StepUntil(() =>
        {
            paused |= probe.Client.ReceivePaused;
            maxPending = Math.Max(maxPending, probe.Client.PendingMessageCount);
            return probe.Messages.Count == total;
        }, 60000));
        Assert.True(sender.Result);
        Assert.True(paused);
        // One receive of at most 64 KiB of 4-byte frames may land on top of the limit, no more.
        Assert.InRange(maxPending, 0, 2000 + probe.Client.ReadLength / 4);
        // Empty messages store no payload bytes, so the message store keeps its starting capacity
        // however many are waiting.
        Assert.Equal(probe.Client.ReadLength, probe.Client.ReadMessageCapacity);
        Assert.Equal(0, probe.Disconnects);
    }

    /// <summary>
    /// The first case fills the byte limit with 16 KiB payloads, the second the message limit with
    /// empty ones. One frame leaves per step, so the second case sends two per step; with one, its
    /// queue would not grow.
    /// </summary>
    [Theory]
    [InlineData(16384, 1024 * 1024, 0, 1)]
    [InlineData(0, 0, 100, 2)]
    public void A_send_queue_past_its_limit_disconnects_with_the_reason(int size, long byteLimit, int messageLimit, int perStep)
    {
        using var log = new LogCapture();
        using var peer = new TcpPeer();
        using var probe = new ClientProbe();
        probe.Client.Limits.SendQueueBytes = byteLimit;
        probe.Client.Limits.SendQueueMessages = messageLimit;
        probe.ConnectTo(peer);
        // The peer never reads: once the socket buffers are full nothing more leaves, and the queue grows.
        var payload = new byte[size];
        long maxBytes = 0, offered = 0;
        int maxMessages = 0;
        Assert.True(MainThread.StepUntil(() =>
        {
            // The loop stops as soon as the client disconnects, because a further SendMsg on a
            // closed connection would report another disconnect and spoil the count of 1.
            for (int i = 0; i < perStep && probe.Disconnects == 0; i++)
            {
                probe.Client.SendMsg(payload);
                offered += size + 4;
                // Sampled right after each send, where the queue is longest, so that a peak above
                // the limit cannot hide between steps.
                maxBytes = Math.Max(maxBytes, probe.Client.UnsentBytes);
                maxMessages = Math.Max(maxMessages, probe.Client.UnsentMessages);
            }
            return probe.Disconnects > 0;
        }, 30000), $"still connected after {offered} bytes");
        MainThread.StepFor(50);
        Assert.Equal(1, probe.Disconnects);
        Assert.False(probe.Client.IsConnected);
        string? reason = probe.Client.DisconnectReason;
        Assert.NotNull(reason);
        Assert.StartsWith("[NetClient]SendMsg, ", reason);
        // Only the start and end are compared; the part between them is left open, while both
        // configured limits must be named.
        Assert.EndsWith($"past the limit of {messageLimit} messages or {byteLimit} bytes, disconnecting.", reason);
        Assert.True(log.Has(LogLevel.Error, reason));
        if (byteLimit > 0)
            Assert.InRange(maxBytes, 0, byteLimit);
        if (messageLimit > 0)
            Assert.InRange(maxMessages, 0, messageLimit);
        // The queue went with the connection.
        Assert.Equal(0, probe.Client.QueuedGroupCount);
        Assert.Equal(0, probe.Client.UnsentBytes);
    }

    [Fact]
    public void Sends_leave_in_order_one_per_engine_step()
    {
        using var peer = new TcpPeer();
        using var probe = new ClientProbe();
        probe.ConnectTo(peer);
        probe.Client.SendMsg([1]);
        probe.Client.SendMsg([2, 2]);
        // An empty payload is not skipped: it goes out as a bare prefix and takes its turn in the
        // order.
        probe.Client.SendMsg([]);
        // The first frame is sent from within SendMsg itself, so it can be read before any step
        // has run.
        Assert.Equal(new byte[] { 1 }, peer.ReadFrame());
        // The second starts from a posted task, so without a step nothing more leaves.
        Assert.True(peer.QuietFor(100));
        MainThread.Step();
        Assert.Equal(new byte[] { 2, 2 }, peer.ReadFrame());
        MainThread.Step();
        Assert.Equal(Array.Empty<byte>(), peer.ReadFrame());
        MainThread.StepFor(20);
        Assert.Equal(0, probe.Client.QueuedGroupCount);
    }

    [Fact]
    public void A_large_send_goes_out_whole()
    {
        using var peer = new TcpPeer();
        using var probe = new ClientProbe();
        probe.ConnectTo(peer);
        var big = Payload(3_000_000, 5);
        probe.Client.SendMsg(big);
        probe.Client.SendMsg([42]);
        // ReadFrame blocks until the whole frame is in. On the test thread it would stop the
        // stepping that starts the next send.
        var reader = Background.Run(() => peer.ReadFrame());
        Assert.True(MainThread.StepUntil(() => reader.IsCompleted));
        Assert.Equal(big, reader.Result);
        // The second read begins only after the first has ended, so two readers never share the
        // stream.
        var second = Background.Run(() => peer.ReadFrame());
        Assert.True(MainThread.StepUntil(() => second.IsCompleted));
        Assert.Equal(new byte[] { 42 }, second.Result);
    }

    [Fact]
    public void SendMsg_before_connect_disconnects_and_sends_nothing()
    {
        using var probe = new ClientProbe();
        probe.Client.SendMsg([1, 2]);
        // The report comes from within SendMsg, as no step runs here.
        Assert.Equal(1, probe.Disconnects);
        Assert.Equal(0, probe.Client.QueuedGroupCount);
    }

    [Fact]
    public void SendMsg_after_the_peer_closed_disconnects_again_and_sends_nothing()
    {
        using var peer = new TcpPeer();
        using var probe = new ClientProbe();
        probe.ConnectTo(peer);
        peer.Close();
        Assert.True(MainThread.StepUntil(() => probe.Disconnects == 1));
        probe.Client.SendMsg([1]);
        // The first report came from the peer closing, the second from the refused send: SendMsg
        // reports a dead connection again, unlike a repeated Disconnect.
        Assert.Equal(2, probe.Disconnects);
        Assert.Equal(0, probe.Client.QueuedGroupCount);
    }

    [Fact]
    public void Disconnect_sends_the_queued_frames_after_the_one_in_flight_without_interleaving()
    {
        using var peer = new TcpPeer();
        using var probe = new ClientProbe();
        probe.ConnectTo(peer);
        // Large enough to stay in flight while the peer is not reading yet.
        var first = Payload(8_000_000, 1);
        var second = Payload(300_000, 2);
        var third = Payload(5, 3);
        probe.Client.SendMsg(first);
        probe.Client.SendMsg(second);
        probe.Client.SendMsg(third);
        // The first frame is already in flight and no longer counts as queued, which leaves the
        // other two.
        Assert.Equal(2, probe.Client.QueuedGroupCount);
        Assert.True(probe.Client.SendInFlight);
        var reader = Background.Run(() =>
        {
            // The pause keeps the peer from reading while Disconnect starts, so that it meets a
            // frame still in flight.
            Thread.Sleep(200);
            var got = new List<byte[]?> { peer.ReadFrame(), peer.ReadFrame(), peer.ReadFrame() };
            // Seeing the end right after the third frame shows that nothing was sent twice or
            // added before the close.
            return (got, peer.SeesEnd());
        });
        // The test thread is inside this call and runs no steps, so the queued frames cannot wait
        // for the posted tasks that normally send them.
        probe.Client.Disconnect();
        Assert.Equal(1, probe.Disconnects);
        var (frames, end) = reader.Result;
        Assert.Equal(first, frames[0]);
        Assert.Equal(second, frames[1]);
        Assert.Equal(third, frames[2]);
        Assert.True(end);
        MainThread.StepFor(50);
        Assert.Equal(1, probe.Disconnects);
    }

    [Fact]
    public void Disconnect_that_cannot_finish_the_send_in_flight_drops_the_queue_rather_than_interleave()
    {
        using var log = new LogCapture();
        using var peer = new TcpPeer();
        using var probe = new ClientProbe();
        probe.ConnectTo(peer);
        // Limits how long Disconnect waits for the send in flight; since the peer never reads, the
        // wait is bound to run out.
        probe.Client.DisconnectTimeout = 200;
        // 64 MiB is 67,108,864 bytes, above the 32,000,000 of the large frame, so the queue limit
        // cannot be what ends the connection.
        probe.Client.Limits.SendQueueBytes = 64 * 1024 * 1024;
        // The peer never reads, so this frame stays partly unsent.
        probe.Client.SendMsg(Payload(32_000_000, 1));
        probe.Client.SendMsg(Payload(10, 2));
        Assert.True(probe.Client.SendInFlight);
        // Part of the first frame has left. A queued frame written now would be taken by the peer
        // for the rest of that payload, so the queue has to be dropped.
        probe.Client.Disconnect();
        Assert.Equal(1, probe.Disconnects);
        Assert.Equal(0, probe.Client.QueuedGroupCount);
        // The 1 is the 10-byte message; the frame in flight is not counted among the dropped ones.
        Assert.True(log.Has(Vexa.LogLevel.Warning, "[NetClient]Disconnect, the send in flight did not complete, 1 queued messages dropped."), log.All());
        MainThread.StepFor(50);
        Assert.Equal(1, probe.Disconnects);
    }

    [Fact]
    public void Disconnect_of_an_idle_connection_closes_and_disconnects_once()
    {
        using var peer = new TcpPeer();
        using var probe = new ClientProbe();
        probe.ConnectTo(peer);
        probe.Client.Disconnect();
        Assert.Equal(1, probe.Disconnects);
        Assert.True(peer.SeesEnd());
        // The second call finds the connection already closed and must not report again.
        probe.Client.Disconnect();
        MainThread.StepFor(50);
        Assert.Equal(1, probe.Disconnects);
    }

    /// <summary>
    /// Here Disconnect stays silent, whereas SendMsg on a client that never connected does report a
    /// disconnect.
    /// </summary>
    [Fact]
    public void Disconnect_on_a_client_that_never_connected_does_nothing()
    {
        using var probe = new ClientProbe();
        probe.Client.Disconnect();
        Assert.Equal(0, probe.Disconnects);
    }

    [Fact]
    public void After_Clear_nothing_more_is_delivered()
    {
        using var peer = new TcpPeer();
        using var probe = new ClientProbe();
        probe.ConnectTo(peer);
        peer.Send(Frames(Enumerable.Range(0, 100).Select(i => Payload(4, i)).ToArray()));
        // One hundred frames of 4 + 4 bytes make 800. The messages cut in this last step are
        // delivered from the next one on.
        Assert.True(MainThread.StepUntil(() => probe.Client.ReceivedByteCount == 800));
        MainThread.Step();
        // A backlog of 100 lies in the range where a step delivers a fifth, so 20 are out and 80
        // still wait when Clear is called.
        Assert.Equal(20, probe.Messages.Count);
        probe.Client.Clear();
        peer.Close();
        MainThread.StepFor(50);
        Assert.Equal(20, probe.Messages.Count);
        // Clear silences the connection as well as the backlog: the peer closing afterwards is not
        // reported.
        Assert.Equal(0, probe.Disconnects);
    }
}

/*
 * Checks the game server from outside, over TCP and WebSocket, with the game's own client in one
 * test and raw clients in the others. A fresh server is started for each test and disposed after
 * it, so ports, ids and session counts do not carry over. The tests cover start and stop, replies
 * and broadcasts, bad messages, frames cut at awkward places, size limits, abrupt departures and
 * simultaneous logins. The server handles connections apart from the test thread, so session
 * counts are polled instead of read once.
 */
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Glimr.Modules;
using Vexa.App;

namespace App.Tests.GameServer;

public sealed class GameServerTests : IDisposable
{
    /// <summary>
    /// A low payload limit, so that the oversize test can exceed it by a single byte.
    /// </summary>
    readonly Vexa.App.GameServer server = new() { MaxPayloadLength = 4096 };

    public GameServerTests()
    {
        server.Start();
    }

    public void Dispose() => server.Dispose();

    /// <summary>
    /// Waits for exactly this number of sessions and returns false after 20 seconds, so callers
    /// must assert the result.
    /// </summary>
    bool WaitSessions(int count)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (server.SessionCount != count)
        {
            if (clock.ElapsedMilliseconds > 20000)
                return false;
            Thread.Sleep(2);
        }
        return true;
    }

    [Fact]
    public void Start_binds_both_ports_on_loopback_and_Stop_frees_them()
    {
        Assert.True(server.IsRunning);
        Assert.NotEqual(0, server.TcpPort);
        Assert.NotEqual(0, server.WebSocketPort);
        // Starting a running server is an error, whereas the second Stop at the end must pass
        // quietly.
        Assert.Throws<InvalidOperationException>(() => server.Start());
        // Kept before Stop, because the refused connection below has to aim at the port that was
        // in use.
        int tcp = server.TcpPort;
        server.Stop();
        Assert.False(server.IsRunning);
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        Assert.Throws<SocketException>(() => s.Connect(new IPEndPoint(IPAddress.Loopback, tcp)));
        server.Stop();
    }

    [Fact]
    public void The_game_client_logs_in_pings_and_echoes_over_tcp()
    {
        var client = new NetClient();
        var replies = new List<JsonObject>();
        var raw = new List<byte[]>();
        WebGLSocketNetClient.ListenMessage(client, (buffer, length) =>
        {
            raw.Add(buffer);
            replies.Add(GameClients.Parse(buffer));
        });
        // Null means the callback has not come yet, which keeps a slow connect apart from a
        // refused one.
        bool? connected = null;
        try
        {
            client.Connect("127.0.0.1", server.TcpPort, false, ok => connected = ok);
            Assert.True(GameClients.StepUntil(() => connected != null));
            Assert.True(connected);
            client.StartReceive();
            client.SendMsg(Encoding.UTF8.GetBytes("""{"cmd":"login","name":"hero"}"""));
            client.SendMsg(Encoding.UTF8.GetBytes("""{"cmd":"ping","seq":7}"""));
            // Text outside ASCII and a nested array show that the echo returns the same bytes, not
            // merely equal JSON. It is sent last, so its reply is expected at index 2.
            var echo = Encoding.UTF8.GetBytes("""{"cmd":"echo","text":"你好","n":[1,2]}""");
            client.SendMsg(echo);
            Assert.True(GameClients.StepUntil(() => replies.Count == 3));
            Assert.Equal("login", (string?)replies[0]["cmd"]);
            Assert.True((bool?)replies[0]["ok"]);
            Assert.Equal("hero", (string?)replies[0]["name"]);
            Assert.Equal("pong", (string?)replies[1]["cmd"]);
            Assert.Equal(7, (int?)replies[1]["seq"]);
            Assert.Equal(echo, raw[2]);
        }
        finally
        {
            client.Disconnect();
            client.Clear();
        }
    }

    [Fact]
    public void Moves_joins_and_leaves_are_broadcast_across_transports()
    {
        using var ws = new RawWs(server.WebSocketPort);
        ws.Send("""{"cmd":"login","name":"watcher"}""");
        var wsLogin = ws.ReadJson();
        // The first player in finds nobody else; the list in a login reply leaves out the player
        // it is sent to.
        Assert.Empty(wsLogin["players"]!.AsArray());

        using var tcp = new RawTcp(server.TcpPort);
        // A move before login is refused with a reason, yet the connection lives on, as the login
        // on the same socket shows.
        tcp.Send("""{"cmd":"move","x":1,"y":2,"z":3}""");
        Assert.Equal("login first", (string?)tcp.ReadJson()["reason"]);
        tcp.Send("""{"cmd":"login","name":"walker"}""");
        var login = tcp.ReadJson();
        int id = (int)login["id"]!;
        var players = login["players"]!.AsArray();
        Assert.Single(players);
        Assert.Equal("watcher", (string?)players[0]!["name"]);

        // The watcher is on WebSocket and the walker on TCP, so this join has crossed from one
        // transport to the other.
        var join = ws.ReadJson();
        Assert.Equal("join", (string?)join["cmd"]);
        Assert.Equal(id, (int?)join["id"]);

        tcp.Send("""{"cmd":"move","x":1.5,"y":0,"z":-2}""");
        var move = ws.ReadJson();
        Assert.Equal("move", (string?)move["cmd"]);
        Assert.Equal(id, (int?)move["id"]);
        // 1.5 and -2 have exact float forms, so plain equality holds without a tolerance.
        Assert.Equal(1.5f, (float?)move["x"]);
        Assert.Equal(-2f, (float?)move["z"]);

        tcp.Send("""{"cmd":"logout"}""");
        // Logout makes the server close the connection; the watcher then hears of the leave and
        // remains the one session.
        Assert.True(tcp.SeesEnd());
        var leave = ws.ReadJson();
        Assert.Equal("leave", (string?)leave["cmd"]);
        Assert.Equal(id, (int?)leave["id"]);
        Assert.True(WaitSessions(1));
    }

    [Theory]
    [InlineData("not json", "expected a JSON object with a \"cmd\"")]
    [InlineData("[1,2]", "expected a JSON object with a \"cmd\"")]
    [InlineData("""{"cmd":"fly"}""", "unknown cmd \"fly\"")]
    [InlineData("""{"cmd":"login"}""", "login needs a \"name\" of 1 to 32 characters")]
    [InlineData("""{"cmd":"login","name":"   "}""", "login needs a \"name\" of 1 to 32 characters")]
    public void Bad_messages_get_an_error_and_the_connection_stays(string payload, string reason)
    {
        using var tcp = new RawTcp(server.TcpPort);
        tcp.Send(payload);
        var error = tcp.ReadJson();
        Assert.Equal("error", (string?)error["cmd"]);
        Assert.Equal(reason, (string?)error["reason"]);
        // Ping is answered without a login, so a pong here shows only that the connection outlived
        // the bad message.
        tcp.Send("""{"cmd":"ping","seq":1}""");
        Assert.Equal("pong", (string?)tcp.ReadJson()["cmd"]);
    }

    [Fact]
    public void A_frame_split_at_every_byte_boundary_is_reassembled()
    {
        using var tcp = new RawTcp(server.TcpPort);
        var frame = GameClients.Frame("""{"cmd":"ping","seq":3}""");
        // The payload is 22 bytes, so with its four-byte prefix the cuts run from 1 to 25. Cuts 1
        // to 3 fall inside the prefix, cut 4 right behind it, and the rest inside the JSON.
        for (int split = 1; split < frame.Length; split++)
        {
            tcp.Send(frame.AsSpan(0, split));
            // The pause gives the first piece time to arrive alone; sent back to back, both might
            // be read as one.
            Thread.Sleep(1);
            tcp.Send(frame.AsSpan(split));
            Assert.Equal(3, (int?)tcp.ReadJson()["seq"]);
        }
        // Merged: three frames in one write.
        tcp.Send([.. GameClients.Frame("""{"cmd":"ping","seq":1}"""), .. GameClients.Frame("""{"cmd":"ping","seq":2}"""), .. frame]);
        Assert.Equal(1, (int?)tcp.ReadJson()["seq"]);
        Assert.Equal(2, (int?)tcp.ReadJson()["seq"]);
        Assert.Equal(3, (int?)tcp.ReadJson()["seq"]);
    }

    [Fact]
    public void WebSocket_frames_are_cut_whatever_the_message_boundaries()
    {
        using var ws = new RawWs(server.WebSocketPort);
        var a = GameClients.Frame("""{"cmd":"ping","seq":1}""");
        var b = GameClients.Frame("""{"cmd":"ping","seq":2}""");
        // The first message holds all of frame a plus the prefix and one payload byte of frame b;
        // the second brings the remainder.
        ws.SendBinary([.. a, .. b[..5]]);
        ws.SendBinary(b[5..]);
        Assert.Equal(1, (int?)ws.ReadJson()["seq"]);
        Assert.Equal(2, (int?)ws.ReadJson()["seq"]);
        // Here the cut falls inside the prefix, and the two pieces are fragments of one WebSocket
        // message instead of two messages.
        ws.SendBinary(a[..3], endOfMessage: false);
        ws.SendBinary(a[3..]);
        Assert.Equal(1, (int?)ws.ReadJson()["seq"]);
    }

    [Fact]
    public void An_oversized_prefix_drops_a_tcp_client()
    {
        using var tcp = new RawTcp(server.TcpPort);
        // Without this wait, the zero at the end could be met before the client was ever counted.
        Assert.True(WaitSessions(1));
        var prefix = new byte[4];
        // One more than the limit of 4096. No payload follows, so the server has to act on the
        // prefix alone.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(prefix, 4097);
        tcp.Send(prefix);
        Assert.True(tcp.SeesEnd());
        Assert.True(WaitSessions(0));
    }

    [Fact]
    public void An_oversized_prefix_closes_a_websocket_client_as_too_big()
    {
        using var ws = new RawWs(server.WebSocketPort);
        var prefix = new byte[4];
        // The largest prefix possible. Read as a signed 32-bit number it would be -1 and slip
        // under a limit check.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(prefix, uint.MaxValue);
        ws.SendBinary(prefix);
        // This read must come first: the close status is known only once the close message has
        // been received.
        Assert.Null(ws.ReadFrame());
        Assert.Equal(WebSocketCloseStatus.MessageTooBig, ws.CloseStatus);
        Assert.True(WaitSessions(0));
    }

    [Fact]
    public void A_client_leaving_mid_frame_is_dropped_and_announced()
    {
        using var watcher = new RawTcp(server.TcpPort);
        watcher.Send("""{"cmd":"login","name":"a"}""");
        watcher.ReadJson();
        var tcp = new RawTcp(server.TcpPort);
        tcp.Send("""{"cmd":"login","name":"b"}""");
        int id = (int)tcp.ReadJson()["id"]!;
        Assert.Equal("join", (string?)watcher.ReadJson()["cmd"]);
        // Sends the prefix and two of the 14 payload bytes, which leaves the server waiting in the
        // middle of a frame.
        tcp.Send(GameClients.Frame("""{"cmd":"ping"}""")[..6]);
        // Lingering for zero seconds makes Dispose reset the connection instead of closing it in
        // order, so the server meets an error and not a plain end of stream.
        tcp.Socket.LingerState = new LingerOption(true, 0);
        tcp.Dispose();
        var leave = watcher.ReadJson();
        Assert.Equal("leave", (string?)leave["cmd"]);
        Assert.Equal(id, (int?)leave["id"]);
        Assert.True(WaitSessions(1));
    }

    [Fact]
    public void Clients_logging_in_together_each_get_their_reply_first_and_see_every_other_once()
    {
        // Twelve clients over five rounds give the logins several chances to interleave
        // differently.
        const int count = 12;
        for (int round = 0; round < 5; round++)
        {
            var clients = Enumerable.Range(0, count).Select(_ => new RawTcp(server.TcpPort)).ToArray();
            try
            {
                Assert.True(WaitSessions(count));
                using var start = new Barrier(count);
                var seen = new List<int>[count];
                var ids = new int[count];
                // The barrier opens only when all twelve bodies have arrived, so they must be able
                // to run at once; hence the parallelism equal to the count. Each body writes only
                // its own slots of the arrays, so no lock is needed.
                Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = count }, i =>
                {
                    start.SignalAndWait();
                    clients[i].Send($$"""{"cmd":"login","name":"p{{i}}"}""");
                    // The first message must be the client's own login reply; a join overtaking it
                    // fails here.
                    var reply = clients[i].ReadJson();
                    Assert.Equal("login", (string?)reply["cmd"]);
                    Assert.Equal($"p{i}", (string?)reply["name"]);
                    ids[i] = (int)reply["id"]!;
                    seen[i] = [.. reply["players"]!.AsArray().Select(p => (int)p!["id"]!)];
                    // Others are learned from the player list if they logged in earlier and from a
                    // join if later. The fourth to log in would find 3 in the list and then wait
                    // for 8 joins, making 11.
                    while (seen[i].Distinct().Count() < count - 1)
                    {
                        var join = clients[i].ReadJson();
                        Assert.Equal("join", (string?)join["cmd"]);
                        seen[i].Add((int)join["id"]!);
                    }
                });
                for (int i = 0; i < count; i++)
                {
                    // Every login has been announced by now: a ping answered proves nothing was still to come.
                    clients[i].Send("""{"cmd":"ping","seq":9}""");
                    JsonObject next;
                    while ((string?)(next = clients[i].ReadJson())["cmd"] == "join")
                        seen[i].Add((int)next["id"]!);
                    Assert.Equal("pong", (string?)next["cmd"]);
                    // Duplicates stay in the list, so a player announced twice makes the sequences
                    // differ just as a missing one does.
                    Assert.Equal(ids.Where(id => id != ids[i]).Order(), seen[i].Order());
                }
            }
            finally
            {
                foreach (var c in clients)
                    c.Dispose();
            }
            // The old sessions must be gone before the next round, whose first wait counts up to
            // twelve again.
            Assert.True(WaitSessions(0));
        }
    }

    [Fact]
    public void Stop_closes_every_client()
    {
        using var tcp = new RawTcp(server.TcpPort);
        using var ws = new RawWs(server.WebSocketPort);
        Assert.True(WaitSessions(2));
        server.Stop();
        Assert.True(tcp.SeesEnd());
        Assert.Null(ws.ReadFrame());
    }
}

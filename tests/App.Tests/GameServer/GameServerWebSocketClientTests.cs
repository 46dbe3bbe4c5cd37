/*
 * Checks the game's WebSocket client against a live server, with its callbacks delivered through
 * engine steps. The constructor starts the server, then the engine with the driver's start-up
 * hook; the test connects, logs in, pings and disconnects, stepping the engine until each result
 * shows. Waiting without stepping would leave the client's callbacks undelivered.
 */
using System.Text;
using System.Text.Json.Nodes;
using Glimr.WebGL;
using Vexa;
using Driver = Glimr.Glimr;

namespace App.Tests.GameServer;

/// <summary>The game's WebSocket client against the demo server, frames stepped by the headless engine.</summary>
public sealed class GameServerWebSocketClientTests : IDisposable
{
    readonly Vexa.App.GameServer server = new();

    public GameServerWebSocketClientTests()
    {
        server.Start();
        // An earlier test's start-up object may have taken the engine step over; this test lets the driver run it.
        Driver.isAutoUpdate = true;
        HeadlessEngine.Start(new Action[] { Driver.OnEngineStartupHook });
    }

    public void Dispose()
    {
        HeadlessEngine.Stop();
        server.Dispose();
    }

    /// <summary>
    /// Steps the whole engine, where the shared helper updates just the scheduler, so the driver's
    /// hook into the engine is tested too. Returns false after 20 seconds.
    /// </summary>
    static bool StepUntil(Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.ElapsedMilliseconds > 20000)
                return false;
            HeadlessEngine.Step();
            Thread.Sleep(0);
        }
        return true;
    }

    [Fact]
    public void Login_and_ping_over_websocket()
    {
        var client = new WebSocketNetClient();
        var replies = new List<JsonObject>();
        WebGLSocketNetClient.ListenMessage(client, (buffer, length) => replies.Add(GameClients.Parse(buffer)));
        int disconnects = 0;
        WebGLSocketNetClient.ListenDisconnect(client, () => disconnects++);
        bool? connected = null;
        try
        {
            client.Connect("127.0.0.1", server.WebSocketPort, false, ok => connected = ok);
            Assert.True(StepUntil(() => connected != null));
            Assert.True(connected);
            // Sending starts right after the connect callback; unlike in the TCP test, no
            // StartReceive call is made first.
            client.SendMsg(Encoding.UTF8.GetBytes("""{"cmd":"login","name":"web"}"""));
            client.SendMsg(Encoding.UTF8.GetBytes("""{"cmd":"ping","seq":9}"""));
            Assert.True(StepUntil(() => replies.Count == 2));
            Assert.Equal("web", (string?)replies[0]["name"]);
            Assert.Equal(9, (int?)replies[1]["seq"]);
            // The disconnect is reported through its callback, so the engine must be stepped on
            // before the count can reach 1.
            client.Disconnect();
            Assert.True(StepUntil(() => disconnects == 1));
        }
        finally
        {
            client.Clear();
        }
    }
}

/*
 * Checks the base network client without a connection, by calling the Execute methods that raise
 * its events, and then the static helpers that create a client and subscribe to it. The connect
 * callback is good for one report, whereas receive and disconnect handlers stay until they are
 * removed or Clear drops them.
 */
using Glimr.WebGL;

namespace Game.Tests.Net;

public class BaseNetClientTests
{
    [Fact]
    public void The_connect_callback_runs_once()
    {
        var client = new BaseNetClient();
        var calls = new List<bool>();
        client.Connect("h", 1, false, ok => calls.Add(ok));
        client.ExecuteConnectEvent(true);
        client.ExecuteConnectEvent(false);
        Assert.Equal([true], calls);
    }

    [Fact]
    public void A_callback_that_reports_again_from_inside_runs_once()
    {
        var client = new BaseNetClient();
        int calls = 0;
        client.Connect("h", 1, false, ok =>
        {
            calls++;
            // Reports again while the callback is still running. The client has to let go of the
            // callback before it calls it, otherwise this line would enter it again without end.
            client.ExecuteConnectEvent(false);
        });
        client.ExecuteConnectEvent(true);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Clear_drops_every_handler_and_is_harmless_without_any()
    {
        var client = new BaseNetClient();
        client.Clear();
        int received = 0, disconnected = 0;
        client.ReceiveEvent += (_, _) => received++;
        client.ReceiveEvent += (_, _) => received++;
        client.DisconnectEvent += () => disconnected++;
        client.ExecuteReceiveEvent([1], 1);
        client.ExecuteDisconnectEvent();
        Assert.Equal(2, received);
        Assert.Equal(1, disconnected);
        client.Clear();
        client.ExecuteReceiveEvent([1], 1);
        client.ExecuteDisconnectEvent();
        Assert.Equal(2, received);
        Assert.Equal(1, disconnected);
    }

    [Fact]
    public void The_base_operations_do_nothing()
    {
        // These calls pass simply by not throwing; the one visible state checked is that
        // Disconnect leaves no reason behind.
        var client = new BaseNetClient();
        client.StartReceive();
        client.SetReadMsgMaxCount(1, 2);
        client.SendMsg([1]);
        client.Disconnect();
        Assert.Null(client.DisconnectReason);
    }

    [Fact]
    public void The_factory_makes_the_tcp_client()
    {
        Assert.False(WebGLSocketNetClient.IsUseWebSocket());
        var client = WebGLSocketNetClient.CreateNetClient();
        try
        {
            Assert.IsType<Glimr.Modules.NetClient>(client);
        }
        finally
        {
            client.Clear();
        }
    }

    [Fact]
    public void ListenMessage_hands_out_exactly_the_payload()
    {
        var client = new BaseNetClient();
        byte[]? seen = null;
        int seenLength = -1;
        var handler = WebGLSocketNetClient.ListenMessage(client, (buffer, length) =>
        {
            seen = buffer;
            seenLength = length;
        });
        // The three nines stand for leftovers in a buffer longer than its message. The handler
        // must get an array of just 3 bytes, so code that goes by the array's own length works
        // too.
        var reused = new byte[] { 1, 2, 3, 9, 9, 9 };
        client.ExecuteReceiveEvent(reused, 3);
        Assert.Equal(new byte[] { 1, 2, 3 }, seen);
        Assert.Equal(3, seenLength);
        // ListenMessage subscribes a wrapper and returns it, so this is the delegate to remove,
        // not the lambda passed in. The length staying at 3 after a 2-byte message proves the
        // removal.
        client.ReceiveEvent -= handler;
        client.ExecuteReceiveEvent(reused, 2);
        Assert.Equal(3, seenLength);
        BaseNetClient.DisconnectDelegate onDisconnect = () => { };
        // The disconnect handler needs no wrapper, so the delegate passed in comes back and can
        // itself be used to unsubscribe.
        Assert.Same(onDisconnect, WebGLSocketNetClient.ListenDisconnect(client, onDisconnect));
    }
}

/*
 * Hosts a real WebSocket endpoint inside the test process so that a test can play the server side
 * in plain blocking calls. The constructor starts the server and learns its port; the request
 * handler accepts a connection, publishes it through one completion source and then waits on a
 * second until Dispose. Sending, closing and receiving go through the Socket property, which waits
 * for that accept.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Game.Tests.Net;

/// <summary>A loopback Kestrel WebSocket server of one connection that the tests drive message by message.</summary>
sealed class WsPeer : IDisposable
{
    readonly WebApplication app;
    /// <summary>
    /// Asynchronous continuations keep waiters from running inside the call that completes the
    /// source.
    /// </summary>
    readonly TaskCompletionSource<System.Net.WebSockets.WebSocket> accepted = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly TaskCompletionSource done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public WsPeer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port; the real number is known only after the start.
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        app = builder.Build();
        app.UseWebSockets();
        app.Run(async context =>
        {
            if (!context.WebSockets.IsWebSocketRequest)
            {
                context.Response.StatusCode = 400;
                return;
            }
            // The first accepted socket is the one kept; a later one would not replace it.
            accepted.TrySetResult(await context.WebSockets.AcceptWebSocketAsync());
            // The socket lives only as long as its request, so the handler must not return while
            // the test uses it.
            await done.Task;
        });
        app.StartAsync().GetAwaiter().GetResult();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Port = new Uri(address).Port;
    }

    public int Port { get; }

    /// <summary>
    /// Blocks for up to 20 seconds until a client has connected, so sends and receives need no
    /// separate wait.
    /// </summary>
    public System.Net.WebSockets.WebSocket Socket
    {
        get
        {
            if (!accepted.Task.Wait(20000))
                throw new TimeoutException("no client connected");
            return accepted.Task.Result;
        }
    }

    public void SendBinary(byte[] bytes, bool endOfMessage = true) =>
        Socket.SendAsync(bytes, WebSocketMessageType.Binary, endOfMessage, CancellationToken.None).GetAwaiter().GetResult();

    public void SendText(string text) =>
        Socket.SendAsync(System.Text.Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None).GetAwaiter().GetResult();

    /// <summary>Starts the closing handshake with the given code.</summary>
    public void Close(int code, string reason) =>
        Socket.CloseOutputAsync((WebSocketCloseStatus)code, reason, CancellationToken.None).GetAwaiter().GetResult();

    /// <summary>Reads one whole message: its type, bytes and, for a close, its status and description.</summary>
    public (WebSocketMessageType Type, byte[] Data, WebSocketCloseStatus? Status, string? Description) Receive(int timeoutMs = 20000)
    {
        // One time-out covers the whole message, not each read.
        using var cancel = new CancellationTokenSource(timeoutMs);
        var buffer = new byte[65536];
        var data = new MemoryStream();
        while (true)
        {
            var r = Socket.ReceiveAsync(buffer, cancel.Token).GetAwaiter().GetResult();
            // A close carries no data, only status and description; bytes gathered so far are not
            // returned.
            if (r.MessageType == WebSocketMessageType.Close)
                return (r.MessageType, [], r.CloseStatus, r.CloseStatusDescription);
            data.Write(buffer, 0, r.Count);
            if (r.EndOfMessage)
                return (r.MessageType, data.ToArray(), null, null);
        }
    }

    /// <summary>Reads one binary message and checks that it holds exactly one frame; returns the payload.</summary>
    public byte[] ReceiveFrame()
    {
        var (type, data, _, _) = Receive();
        Assert.Equal(WebSocketMessageType.Binary, type);
        Assert.True(data.Length >= 4);
        // The prefix must account for all the remaining bytes, so two frames in one message would
        // fail here.
        Assert.Equal(data.Length - 4, (int)BinaryPrimitives.ReadUInt32LittleEndian(data));
        return data[4..];
    }

    public void Dispose()
    {
        // Must come before the stop: a graceful stop waits for running requests, and the handler
        // is still waiting on this.
        done.TrySetResult();
        app.StopAsync().GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}

/*
 * Accepts clients on a TCP listener and an in-process Kestrel host and runs both kinds through
 * ServeAsync, so message handling does not depend on the transport. ServeAsync registers a
 * session, lets its read loop hand each payload to OnMessageAsync, and removes it when the loop
 * ends. Replies and broadcasts only queue bytes; each session's writer task sends them. Start and
 * Stop take no lock, so the caller must keep them from overlapping.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Vexa.App;

/// <summary>
/// The demo game server the demo scripts talk to, on 127.0.0.1 over TCP and over WebSocket (any path).
/// Both carry the client's frames: a 4-byte little-endian payload length, then the payload; over
/// WebSocket each frame is a binary message. Every payload is one UTF-8 JSON object with a "cmd":
/// <code>
/// client -> server                          server -> client
/// {"cmd":"login","name":"hero"}             {"cmd":"login","ok":true,"id":1,"name":"hero","players":[{"id","name","x","y","z"}...]}
///                                           others get {"cmd":"join","id":1,"name":"hero"}
/// {"cmd":"ping","seq":5}                    {"cmd":"pong","seq":5,"time":server milliseconds}
/// {"cmd":"echo",...}                        the same payload, byte for byte
/// {"cmd":"move","x":1,"y":0,"z":2}          others get {"cmd":"move","id":1,"x":1,"y":0,"z":2} (login first)
/// {"cmd":"logout"}                          the server closes the connection
///                                           on leaving, others get {"cmd":"leave","id":1}
/// anything else                             {"cmd":"error","reason":"..."}
/// </code>
/// A length prefix above <see cref="MaxPayloadLength"/> drops the connection.
/// </summary>
public sealed class GameServer : IDisposable
{
    const int MaxNameLength = 32;

    /// <summary>
    /// Holds a session from connect to leave, logged in or not, so code that reads the roster has
    /// to check Name. Sessions are added outside the roster lock, which this dictionary allows
    /// while another task enumerates it.
    /// </summary>
    readonly ConcurrentDictionary<int, GameSession> sessions = new();
    // Logins, moves and leaves are announced under this lock, each with the roster it read: otherwise a
    // client logging in while another's join is going out gets that join before its own login reply, and
    // again on top of the player list it was given.
    readonly Lock roster = new();
    /// <summary>
    /// Starts with the object, not with Start, so the time in a pong keeps growing across a Stop
    /// and a new Start.
    /// </summary>
    readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    TcpListener? listener;
    WebApplication? web;
    Task? acceptLoop;
    CancellationTokenSource? stopping;
    /// <summary>
    /// Incremented before use, so the first id is 1. Both transports share it and Stop does not
    /// reset it, so a restarted server goes on from the last id.
    /// </summary>
    int nextId;

    /// <summary>Largest payload a client may announce; the demo's messages are small.</summary>
    public int MaxPayloadLength { get; init; } = 64 * 1024;

    public int TcpPort { get; private set; }

    public int WebSocketPort { get; private set; }

    /// <summary>
    /// The listener field doubles as the running flag: Start sets it only once both ports are
    /// bound, and Stop clears it first.
    /// </summary>
    public bool IsRunning => listener != null;

    public int SessionCount => sessions.Count;

    /// <summary>Binds both listeners on 127.0.0.1 (0 picks a free port) and starts serving.</summary>
    public void Start(int tcpPort = 0, int webSocketPort = 0)
    {
        if (listener != null)
            throw new InvalidOperationException("The game server is already running.");
        ArgumentOutOfRangeException.ThrowIfNegative(tcpPort);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(tcpPort, IPEndPoint.MaxPort);
        ArgumentOutOfRangeException.ThrowIfNegative(webSocketPort);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(webSocketPort, IPEndPoint.MaxPort);
        stopping = new CancellationTokenSource();
        var tcp = new TcpListener(IPAddress.Loopback, tcpPort);
        tcp.Start();
        try
        {
            // The TCP port is already bound here, so a failed web start has to release it;
            // listener is still null, so Start can be tried again.
            web = StartWebSocket(webSocketPort);
        }
        catch
        {
            tcp.Stop();
            throw;
        }
        listener = tcp;
        TcpPort = ((IPEndPoint)tcp.LocalEndpoint).Port;
        // With port 0 the system picks the port, so the real one is read back from the address
        // Kestrel publishes once it has started.
        var addresses = web.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        WebSocketPort = new Uri(addresses.First()).Port;
        acceptLoop = Task.Run(() => AcceptLoopAsync(tcp, stopping.Token));
        Log.Info($"[GameServer] listening on tcp 127.0.0.1:{TcpPort} and ws://127.0.0.1:{WebSocketPort}");
    }

    WebApplication StartWebSocket(int port)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        InProcessServerLifetime.Use(builder.Services);
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, port));
        var app = builder.Build();
        app.UseWebSockets();
        app.Run(async context =>
        {
            if (!context.WebSockets.IsWebSocketRequest)
            {
                context.Response.StatusCode = StatusCodes.Status400BadRequest;
                await context.Response.WriteAsync("vexa demo game server: WebSocket only\n");
                return;
            }
            var socket = await context.WebSockets.AcceptWebSocketAsync();
            // The socket lives only as long as this request, so the handler awaits the whole
            // session; returning earlier would end the connection.
            await ServeAsync(new WebSocketGameSession(Interlocked.Increment(ref nextId), socket, MaxPayloadLength));
        });
        // Blocks until Kestrel has bound the port, so a port in use throws inside Start.
        app.StartAsync().GetAwaiter().GetResult();
        return app;
    }

    async Task AcceptLoopAsync(TcpListener tcp, CancellationToken cancel)
    {
        while (!cancel.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await tcp.AcceptSocketAsync(cancel).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            var session = new TcpGameSession(Interlocked.Increment(ref nextId), socket, MaxPayloadLength);
            // Not awaited, so the loop can take the next client at once; ServeAsync logs a
            // session's failure itself.
            _ = Task.Run(() => ServeAsync(session), CancellationToken.None);
        }
    }

    async Task ServeAsync(GameSession session)
    {
        // Must come before RunAsync: the first message may already be a login, and broadcasts and
        // Stop find the session only through this table.
        sessions[session.Id] = session;
        Log.Info($"[GameServer] session {session.Id} connected over {session.Transport}");
        try
        {
            await session.RunAsync(OnMessageAsync).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Log.Warning($"[GameServer] session {session.Id} failed: {e.Message}");
        }
        finally
        {
            // Removal and leave share one lock hold, so a client logging in either lists this
            // player and then gets the leave, or sees neither. A session without a name goes
            // silently, as no join was sent for it.
            lock (roster)
            {
                sessions.TryRemove(session.Id, out _);
                if (session.Name != null)
                    Broadcast(session, Json(new JsonObject { ["cmd"] = "leave", ["id"] = session.Id }));
            }
            Log.Info($"[GameServer] session {session.Id} left");
        }
    }

    Task OnMessageAsync(GameSession session, byte[] payload)
    {
        JsonObject? message = null;
        try
        {
            message = JsonNode.Parse(payload) as JsonObject;
        }
        catch (JsonException)
        {
            // Answered below.
        }
        // Anything but a string cmd becomes null, so {"cmd":5}, [1], an empty payload and broken
        // JSON all get the same error. A non-null cmd therefore proves that message is not null,
        // which the cases below rely on.
        string? cmd = message?["cmd"] is JsonValue v && v.TryGetValue(out string? s) ? s : null;
        switch (cmd)
        {
            case "login":
                Login(session, message!);
                break;
            case "ping":
                // The seq node is cloned because a JsonNode can have only one parent and this one
                // still belongs to the request; a ping without seq gets "seq":null.
                session.Send(Json(new JsonObject
                {
                    ["cmd"] = "pong",
                    ["seq"] = message!["seq"]?.DeepClone(),
                    ["time"] = clock.ElapsedMilliseconds,
                }));
                break;
            case "echo":
                session.Send(payload);
                break;
            case "move":
                Move(session, message!);
                break;
            case "logout":
                // Closing makes the read loop end, and ServeAsync's finally block then broadcasts
                // the leave.
                session.Close();
                break;
            case null:
                session.Send(Error("expected a JSON object with a \"cmd\""));
                break;
            default:
                session.Send(Error($"unknown cmd \"{cmd}\""));
                break;
        }
        return Task.CompletedTask;
    }

    void Login(GameSession session, JsonObject message)
    {
        string? name = message["name"] is JsonValue v && v.TryGetValue(out string? s) ? s.Trim() : null;
        // The length counts after trimming: " hero " is stored as "hero", and a name of spaces
        // alone is refused.
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength)
        {
            session.Send(Error($"login needs a \"name\" of 1 to {MaxNameLength} characters"));
            return;
        }
        lock (roster)
        {
            // A later login on the same connection replaces the name and gets a new player list,
            // without a second join.
            bool first = session.Name == null;
            session.Name = name;
            var players = new JsonArray();
            foreach (var other in sessions.Values)
            {
                if (other == session || other.Name == null)
                    continue;
                players.Add(new JsonObject { ["id"] = other.Id, ["name"] = other.Name, ["x"] = other.X, ["y"] = other.Y, ["z"] = other.Z });
            }
            session.Send(Json(new JsonObject { ["cmd"] = "login", ["ok"] = true, ["id"] = session.Id, ["name"] = name, ["players"] = players }));
            if (first)
                Broadcast(session, Json(new JsonObject { ["cmd"] = "join", ["id"] = session.Id, ["name"] = name }));
        }
    }

    void Move(GameSession session, JsonObject message)
    {
        if (session.Name == null)
        {
            session.Send(Error("login first"));
            return;
        }
        // All three are checked before any is stored, so a refused move leaves the old position
        // whole.
        if (!TryNumber(message["x"], out float x) || !TryNumber(message["y"], out float y) || !TryNumber(message["z"], out float z))
        {
            session.Send(Error("move needs numbers \"x\", \"y\" and \"z\""));
            return;
        }
        lock (roster)
        {
            // Stored and broadcast in one lock hold, so a client logging in finds the new position
            // in its player list or gets this move after it.
            session.X = x;
            session.Y = y;
            session.Z = z;
            Broadcast(session, Json(new JsonObject { ["cmd"] = "move", ["id"] = session.Id, ["x"] = x, ["y"] = y, ["z"] = z }));
        }
    }

    static bool TryNumber(JsonNode? node, out float value)
    {
        value = 0;
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number)
            return false;
        // A number too large for a float, such as 1e39, comes back as infinity and fails the
        // finite check.
        value = v.GetValue<float>();
        return float.IsFinite(value);
    }

    /// <summary>Sends to every logged-in session except <paramref name="from"/>; called under <see cref="roster"/>.</summary>
    void Broadcast(GameSession from, byte[] payload)
    {
        // Send never waits, so a slow client cannot hold up the lock. Every queue gets the same
        // array, so it must not be changed afterwards.
        foreach (var other in sessions.Values)
        {
            if (other != from && other.Name != null)
                other.Send(payload);
        }
    }

    static byte[] Error(string reason) => Json(new JsonObject { ["cmd"] = "error", ["reason"] = reason });

    /// <summary>
    /// Gives the bare payload; the session adds the length prefix when it writes the frame.
    /// </summary>
    static byte[] Json(JsonObject o) => Encoding.UTF8.GetBytes(o.ToJsonString());

    public void Stop()
    {
        var tcp = listener;
        if (tcp == null)
            return;
        listener = null;
        stopping!.Cancel();
        tcp.Stop();
        // Sessions close before the web host stops, because each WebSocket request stays open as
        // long as its session and StopAsync waits for open requests.
        foreach (var session in sessions.Values)
            session.Close();
        try
        {
            acceptLoop?.Wait(TimeSpan.FromSeconds(5));
            if (web != null)
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                web.StopAsync(timeout.Token).GetAwaiter().GetResult();
            }
            web?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        finally
        {
            // Cleared even when the shutdown throws, so the next Start begins without leftovers.
            web = null;
            acceptLoop = null;
            stopping.Dispose();
            stopping = null;
        }
        Log.Info("[GameServer] stopped");
    }

    public void Dispose() => Stop();
}

/*
 * Gives the server tests clients that work below the game's own network code, so a test decides
 * exactly which bytes go out and when. A message is JSON text behind a four-byte little-endian
 * length; GameClients builds and parses it, while RawTcp and RawWs carry it over their transport
 * and cut replies back into payloads. Reads block the calling thread and are bounded by a
 * time-out, so a silent server fails a test instead of hanging it.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Glimr.WebGL;

namespace App.Tests.GameServer;

/// <summary>Plain clients of the demo game server for the tests: frames in, frames out.</summary>
static class GameClients
{
    public static byte[] Frame(string json) => NetFraming.Encode(Encoding.UTF8.GetBytes(json));

    public static JsonObject Parse(byte[] payload) => (JsonObject)JsonNode.Parse(payload)!;

    /// <summary>Steps the main-thread scheduler until <paramref name="done"/> holds.</summary>
    public static bool StepUntil(Func<bool> done, int timeoutMs = 20000)
    {
        // The condition is tested before the clock, so one that already holds returns at once
        // without an update. Running out of time returns false and leaves the failure to the
        // caller's assert.
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.ElapsedMilliseconds > timeoutMs)
                return false;
            Glimr.SRPScheduler.Instance.Update();
            Thread.Sleep(0);
        }
        return true;
    }
}

/// <summary>A raw TCP client that writes bytes as told and reads whole frames.</summary>
sealed class RawTcp : IDisposable
{
    /// <summary>
    /// NoDelay sends small writes without waiting to merge them, which the split-frame test relies
    /// on.
    /// </summary>
    public readonly Socket Socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };

    public RawTcp(int port)
    {
        Socket.Connect(new IPEndPoint(IPAddress.Loopback, port));
        // A silent server makes Receive throw a SocketException after 20 seconds.
        Socket.ReceiveTimeout = 20000;
    }

    public void Send(ReadOnlySpan<byte> bytes)
    {
        while (bytes.Length > 0)
            bytes = bytes[Socket.Send(bytes)..];
    }

    public void Send(string json) => Send(GameClients.Frame(json));

    /// <summary>
    /// Loops because TCP may deliver fewer bytes than asked for. An end of stream gives null even
    /// after part of the data came; a count of 0 gives an empty array without touching the socket.
    /// </summary>
    byte[]? ReadExact(int count)
    {
        var b = new byte[count];
        int got = 0;
        while (got < count)
        {
            int n = Socket.Receive(b, got, count - got, SocketFlags.None);
            if (n == 0)
                return null;
            got += n;
        }
        return b;
    }

    /// <summary>The next frame's payload, or null at the end of the stream.</summary>
    public byte[]? ReadFrame()
    {
        var prefix = ReadExact(4);
        if (prefix == null)
            return null;
        return ReadExact((int)BinaryPrimitives.ReadUInt32LittleEndian(prefix));
    }

    public JsonObject ReadJson() => GameClients.Parse(ReadFrame() ?? throw new IOException("closed"));

    /// <summary>Whether the server closed the connection (within the receive time-out).</summary>
    public bool SeesEnd()
    {
        // Frames still on the way are read and dropped until the end shows. A reset counts as
        // closed too, but a time-out passes the filter and is thrown, so false is never returned.
        try
        {
            while (true)
            {
                if (ReadFrame() == null)
                    return true;
            }
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
        {
            return true;
        }
    }

    public void Dispose() => Socket.Dispose();
}

/// <summary>A raw WebSocket client that sends binary messages as told and reads whole frames.</summary>
sealed class RawWs : IDisposable
{
    readonly ClientWebSocket socket = new();
    /// <summary>
    /// Received bytes not yet returned as a frame; they carry over from one ReadFrame call to the
    /// next.
    /// </summary>
    readonly MemoryStream pending = new();

    public RawWs(int port)
    {
        socket.ConnectAsync(new Uri($"ws://127.0.0.1:{port}/"), CancellationToken.None).GetAwaiter().GetResult();
    }

    public void SendBinary(byte[] bytes, bool endOfMessage = true) =>
        socket.SendAsync(bytes, WebSocketMessageType.Binary, endOfMessage, CancellationToken.None).GetAwaiter().GetResult();

    public void Send(string json) => SendBinary(GameClients.Frame(json));

    public WebSocketCloseStatus? CloseStatus => socket.CloseStatus;

    /// <summary>The next frame's payload, or null once the server closed.</summary>
    public byte[]? ReadFrame(int timeoutMs = 20000)
    {
        // One time limit covers the whole call, however many receives it takes; when it passes,
        // the receive throws.
        using var cancel = new CancellationTokenSource(timeoutMs);
        var segment = new byte[65536];
        while (true)
        {
            if (pending.Length >= 4)
            {
                var bytes = pending.ToArray();
                int n = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes);
                if (bytes.Length >= n + 4)
                {
                    pending.SetLength(0);
                    // Bytes after the frame go back to the start of the buffer. With 13 bytes
                    // pending and a length of 5, bytes 4 to 8 are returned and the last 4 are
                    // kept.
                    pending.Write(bytes, n + 4, bytes.Length - n - 4);
                    return bytes[4..(n + 4)];
                }
            }
            var r = socket.ReceiveAsync(segment, cancel.Token).GetAwaiter().GetResult();
            if (r.MessageType == WebSocketMessageType.Close)
                return null;
            pending.Write(segment, 0, r.Count);
        }
    }

    public JsonObject ReadJson() => GameClients.Parse(ReadFrame() ?? throw new IOException("closed"));

    public void Dispose() => socket.Dispose();
}

/*
 * Wraps a NetClient with handlers that store messages, count disconnects and connect reports, and
 * note the thread they run on. A test calls BeginConnect or ConnectTo, steps the main thread until
 * the expected events have come, and disposes the probe, which closes the client and checks the
 * threads.
 */
using Glimr.Modules;

namespace Game.Tests.Net;

/// <summary>A NetClient subscribed the way the scripts subscribe, recording what reaches it and on which thread.</summary>
sealed class ClientProbe : IDisposable
{
    /// <summary>
    /// Taken at construction, so the probe has to be made on the thread that will step the client.
    /// </summary>
    readonly int mainThread = Environment.CurrentManagedThreadId;

    public readonly NetClient Client = new();
    public readonly List<byte[]> Messages = new();
    public int Disconnects;
    public bool? Connected;
    public int ConnectReports;
    public bool OffMainThread;

    public ClientProbe()
    {
        WebGLSocketNetClient.ListenMessage(Client, (buffer, length) =>
        {
            CheckThread();
            Assert.Equal(length, buffer.Length);
            Messages.Add(buffer);
        });
        WebGLSocketNetClient.ListenDisconnect(Client, () =>
        {
            CheckThread();
            Disconnects++;
        });
    }

    void CheckThread()
    {
        // Only sets a flag, because the client logs an exception from a message handler and goes
        // on, which would hide a failed assert. Dispose checks the flag last, after the client has
        // been closed.
        if (Environment.CurrentManagedThreadId != mainThread)
            OffMainThread = true;
    }

    public void BeginConnect(string host, int port)
    {
        Client.Connect(host, port, false, ok =>
        {
            CheckThread();
            ConnectReports++;
            Connected = ok;
        });
    }

    /// <summary>Connects to the peer and starts receiving, as a script does after a true callback.</summary>
    public void ConnectTo(TcpPeer peer)
    {
        BeginConnect("127.0.0.1", peer.Port);
        Assert.True(MainThread.StepUntil(() => Connected != null), "no connect report");
        Assert.True(Connected);
        _ = peer.Connection;
        Client.StartReceive();
    }

    public bool WaitMessages(int count, int timeoutMs = 20000) => MainThread.StepUntil(() => Messages.Count >= count, timeoutMs);

    public void Dispose()
    {
        Client.Disconnect();
        Client.Clear();
        Assert.False(OffMainThread, "an event ran off the main thread");
    }
}

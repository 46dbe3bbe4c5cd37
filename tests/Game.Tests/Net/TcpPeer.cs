using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Game.Tests.Net;

/// <summary>A loopback TCP server of one connection that the tests drive byte by byte.</summary>
sealed class TcpPeer : IDisposable
{
    readonly TcpListener listener;
    readonly Task<Socket> accepting;
    Socket? connection;

    public TcpPeer()
    {
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        accepting = listener.AcceptSocketAsync();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public Socket Connection
    {
        get
        {
            if (connection == null)
            {
                if (!accepting.Wait(20000))
                    throw new TimeoutException("no client connected");
                connection = accepting.Result;
                connection.NoDelay = true;
            }
            return connection;
        }
    }

    public void Send(ReadOnlySpan<byte> bytes)
    {
        while (bytes.Length > 0)
        {
            int n = Connection.Send(bytes);
            bytes = bytes[n..];
        }
    }

    /// <summary>Reads exactly <paramref name="count"/> bytes, or fewer when the client closes.</summary>
    public byte[] Read(int count, int timeoutMs = 20000)
    {
        Connection.ReceiveTimeout = timeoutMs;
        var result = new byte[count];
        int got = 0;
        while (got < count)
        {
            int n = Connection.Receive(result, got, count - got, SocketFlags.None);
            if (n == 0)
                return result[..got];
            got += n;
        }
        return result;
    }

    /// <summary>Reads one frame's payload, or null at the end of the stream.</summary>
    public byte[]? ReadFrame(int timeoutMs = 20000)
    {
        var prefix = Read(4, timeoutMs);
        if (prefix.Length < 4)
            return null;
        int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(prefix);
        var payload = Read(length, timeoutMs);
        return payload.Length == length ? payload : null;
    }

    /// <summary>Whether a read now would see the end of the stream (waits up to the time-out).</summary>
    public bool SeesEnd(int timeoutMs = 20000)
    {
        Connection.ReceiveTimeout = timeoutMs;
        var one = new byte[1];
        try
        {
            return Connection.Receive(one) == 0;
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
        {
            return true;
        }
    }

    /// <summary>Whether nothing arrives within the time.</summary>
    public bool QuietFor(int milliseconds)
    {
        return !Connection.Poll(milliseconds * 1000, SelectMode.SelectRead);
    }

    /// <summary>Closes gracefully (the client reads 0 bytes).</summary>
    public void Close()
    {
        Connection.Shutdown(SocketShutdown.Both);
        Connection.Close();
    }

    /// <summary>Resets the connection.</summary>
    public void Reset()
    {
        Connection.LingerState = new LingerOption(true, 0);
        Connection.Close();
    }

    public void Dispose()
    {
        connection?.Dispose();
        listener.Stop();
    }
}

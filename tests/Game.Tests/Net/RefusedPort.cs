using System.Net;
using System.Net.Sockets;

namespace Game.Tests.Net;

/// <summary>
/// A loopback port that refuses connections for as long as this lives: bound, never listening. A port freed
/// and then dialled may meanwhile be taken by any other process on the machine, whose server would answer.
/// </summary>
sealed class RefusedPort : IDisposable
{
    readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public RefusedPort()
    {
        // Without address reuse no other socket can share the port, listening or not.
        socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, false);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    public int Port { get; }

    public void Dispose() => socket.Dispose();
}

/*
 * Builds one byte stream of length-prefixed messages in memory and times how fast two readers take
 * it from a loopback server. For each payload size, Run starts a BlastServer and has RunNetClient
 * and RunPlain each open a fresh connection per round, which makes the server send the whole
 * stream again. Both readers stop at the expected message count and pass a checksum to Check, so a
 * rate counts only if the payloads match. The verdict is printed and does not affect the exit
 * code.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Glimr;
using Glimr.Modules;
using Glimr.WebGL;

namespace Vexa.Bench;

/// <summary>
/// Messages per second from a loopback server to the receive event of the TCP game client, side by side
/// with a plain socket that reads the same stream and cuts the same frames. The client is driven by
/// stepping the main-thread scheduler in a loop, as the engine would without a frame cap.
/// Run: dotnet run -c Release --project bench -- net [--rounds N] [--quick]
/// </summary>
public static class NetBench
{
    public static int Run(string[] args)
    {
        int rounds = 7;
        bool quick = false;
        for (int i = 0; i < args.Length; i++)
        {
            // A missing, unreadable or non-positive number leaves the default of 7, so Median
            // always has at least one value. The number itself is then passed over as an argument
            // that matches nothing.
            if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[i + 1], out int r) && r > 0)
                rounds = r;
            else if (args[i] == "--quick")
                quick = true;
        }
        Log.ToConsole = false;
        var cases = new (int Size, int Count)[] { (64, quick ? 200_000 : 2_000_000), (4096, quick ? 20_000 : 200_000) };

        Console.WriteLine("net: messages per second, loopback server -> receive event (medians of " + rounds + " rounds; ratio = median of per-round ratios)");
        Console.WriteLine($"{"payload",-9}{"messages",12}{"NetClient/s",16}{"plain socket/s",17}{"ratio",8}");
        bool allMet = true;
        foreach (var (size, count) in cases)
        {
            var stream = BuildStream(size, count);
            using var server = new BlastServer(stream);
            var clientRates = new double[rounds];
            var plainRates = new double[rounds];
            var ratios = new double[rounds];
            for (int round = 0; round < rounds; round++)
            {
                // Back to back, order alternating, so both sides of a round see the same machine load.
                if (round % 2 == 0)
                {
                    plainRates[round] = RunPlain(server.Port, count, size);
                    clientRates[round] = RunNetClient(server.Port, count, size);
                }
                else
                {
                    clientRates[round] = RunNetClient(server.Port, count, size);
                    plainRates[round] = RunPlain(server.Port, count, size);
                }
                // Dividing within a round cancels load that hit both sides. The median of these
                // ratios can therefore differ from the quotient of the two printed medians.
                ratios[round] = clientRates[round] / plainRates[round];
            }
            double bestClient = Median(clientRates), bestPlain = Median(plainRates), ratio = Median(ratios);
            // One size below 0.5 turns the verdict to not met for the whole run.
            allMet &= ratio >= 0.5;
            string label = size >= 1024 ? $"{size / 1024} KiB" : $"{size} B";
            Console.WriteLine($"{label,-9}{count,12:N0}{bestClient,16:N0}{bestPlain,17:N0}{ratio,8:F2}");
        }
        Console.WriteLine("target: ratio >= 0.50 " + (allMet ? "(met)" : "(NOT met)"));
        return 0;
    }

    static double Median(double[] values)
    {
        // Sorts a copy, so the caller's rounds keep their order. Seven values give the fourth
        // smallest, and an even count gives the mean of the middle two.
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    static byte[] BuildStream(int size, int count)
    {
        // Each message is a 4-byte little-endian length and then the payload. The largest case is
        // 4,100 * 200,000 = 820,000,000 bytes; larger cases must stay within int, because the
        // offsets below are computed as int.
        var stream = new byte[(long)(size + 4) * count];
        var payload = new byte[size];
        for (int i = 0; i < size; i++)
            payload[i] = (byte)(i * 7);
        for (int m = 0; m < count; m++)
        {
            int at = m * (size + 4);
            BinaryPrimitives.WriteUInt32LittleEndian(stream.AsSpan(at), (uint)size);
            payload.CopyTo(stream.AsSpan(at + 4));
        }
        return stream;
    }

    static double RunNetClient(int port, int count, int size)
    {
        var client = new NetClient();
        int received = 0;
        long checksum = 0;
        client.ReceiveEvent += (buffer, length) =>
        {
            received++;
            // Adding the last byte of each message touches the delivered data at little cost and
            // gives Check something to compare.
            checksum += buffer[length - 1];
        };
        // Null means the connection is still pending. The callback can arrive only while the
        // scheduler is being stepped, hence the loop around Update.
        bool? connected = null;
        client.Connect("127.0.0.1", port, false, ok => connected = ok);
        var scheduler = SRPScheduler.Instance;
        while (connected == null)
            scheduler.Update();
        if (connected != true)
            throw new InvalidOperationException("bench client could not connect");
        // The clock leaves out connecting here and in RunPlain, and stops before the client is
        // torn down, so both rates cover receiving alone.
        var clock = Stopwatch.StartNew();
        client.StartReceive();
        while (received < count)
            scheduler.Update();
        clock.Stop();
        client.Disconnect();
        client.Clear();
        Check(checksum, count, size);
        return count / clock.Elapsed.TotalSeconds;
    }

    static double RunPlain(int port, int count, int size)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.ReceiveBufferSize = 65536;
        socket.Connect(new IPEndPoint(IPAddress.Loopback, port));
        // Twice the receive size leaves room for an unfinished message in front of a full read: at
        // most 4,099 bytes are carried over with the 4 KiB payload, so each call can still ask for
        // 65,536.
        var buffer = new byte[2 * 65536];
        var message = new byte[size];
        int have = 0, received = 0;
        long checksum = 0;
        var clock = Stopwatch.StartNew();
        while (received < count)
        {
            // The client's receive size: each call asks for up to 64 KiB.
            int n = socket.Receive(buffer, have, Math.Min(65536, buffer.Length - have), SocketFlags.None);
            // Zero bytes means the server has finished sending, which before the last message is
            // an error.
            if (n == 0)
                throw new InvalidOperationException("stream ended early");
            have += n;
            int pos = 0;
            while (have - pos >= 4)
            {
                int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(buffer.AsSpan(pos));
                // The header is here but the payload is not complete, so pos stays on the header
                // and the message is cut after a later read.
                if (have - pos - 4 < length)
                    break;
                // The same hand-over as the client's receive event: the payload copied into one reused buffer.
                Buffer.BlockCopy(buffer, pos + 4, message, 0, length);
                received++;
                checksum += message[length - 1];
                pos += 4 + length;
            }
            // Moves the unfinished rest to the front, where the next read continues it. After
            // 65,536 bytes of 68-byte frames, 963 are cut and 52 bytes remain. BlockCopy handles
            // the overlap of source and target.
            Buffer.BlockCopy(buffer, pos, buffer, 0, have - pos);
            have -= pos;
        }
        clock.Stop();
        Check(checksum, count, size);
        return count / clock.Elapsed.TotalSeconds;
    }

    static void Check(long checksum, int count, int size)
    {
        // Every payload ends in the same byte, so the sum must be that byte times the count. For
        // 64 bytes it is 63 * 7 = 441, cut to 185, and 2,000,000 messages give 370,000,000.
        if (checksum != (long)(byte)((size - 1) * 7) * count)
            throw new InvalidOperationException("bench payloads arrived corrupted");
    }

    /// <summary>Writes the whole prepared stream to every client that connects, as fast as it can.</summary>
    sealed class BlastServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, which Port reads back once the listener has
        /// started.
        /// </summary>
        readonly TcpListener listener = new(IPAddress.Loopback, 0);
        readonly byte[] stream;
        readonly Thread acceptor;

        public BlastServer(byte[] stream)
        {
            this.stream = stream;
            // Listening begins before the constructor returns, so Port is valid and a client may
            // connect even before the accept thread runs.
            listener.Start();
            acceptor = new Thread(AcceptLoop) { IsBackground = true, Name = "bench server" };
            acceptor.Start();
        }

        public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

        void AcceptLoop()
        {
            while (true)
            {
                Socket client;
                try
                {
                    client = listener.AcceptSocket();
                }
                catch (SocketException)
                {
                    // Stopping the listener in Dispose makes the pending accept throw, which is
                    // how this loop ends.
                    return;
                }
                // One thread per connection; they share the stream array, which is only read.
                new Thread(() => Blast(client)) { IsBackground = true }.Start();
            }
        }

        void Blast(Socket client)
        {
            using (client)
            {
                try
                {
                    const int Block = 1 << 20;
                    // Sends in blocks of 1 MiB with a shorter last one: 136,000,000 bytes take 129
                    // full blocks and one of 733,696.
                    for (long pos = 0; pos < stream.Length; pos += Block)
                    {
                        int n = (int)Math.Min(Block, stream.Length - pos);
                        client.Send(stream, (int)pos, n, SocketFlags.None);
                    }
                    // Ends only the sending side, so the reader still gets all the data before it
                    // sees the end of the stream.
                    client.Shutdown(SocketShutdown.Send);
                    // Wait for the reader to finish and close.
                    client.Receive(new byte[1]);
                }
                catch (SocketException)
                {
                    // The reader closed early.
                }
            }
        }

        public void Dispose() => listener.Stop();
    }
}

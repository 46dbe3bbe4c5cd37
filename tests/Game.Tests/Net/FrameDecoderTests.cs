/*
 * Tests how NetClient cuts a byte stream into messages, without a socket. Frames builds a stream
 * of length-prefixed payloads, FeedReceived takes it in pieces of any size, and DeliverForTest
 * raises ReceiveEvent for one frame's share of the waiting messages. Feeding and delivery are
 * separate steps, so tests repeat the delivery until PendingMessageCount is zero. Each client is
 * cleared in a finally block, even when an assert fails.
 */
using CsCheck;
using Glimr.Modules;
using Glimr.WebGL;

namespace Game.Tests.Net;

/// <summary>The TCP client's main-thread cutting path, fed directly with chosen chunkings.</summary>
public class FrameDecoderTests
{
    static byte[] Frames(IReadOnlyList<byte[]> payloads)
    {
        var stream = new MemoryStream();
        foreach (var p in payloads)
            stream.Write(NetFraming.Encode(p));
        return stream.ToArray();
    }

    /// <summary>
    /// Feeds the stream in pieces whose sizes come from cuts, used in rotation, and returns copies
    /// of the messages. Cuts of 3 and 5 split 10 bytes into 3, 5 and 2. Each cut must be at least
    /// 1, or the position would not move on.
    /// </summary>
    static List<byte[]> Decode(byte[] stream, IReadOnlyList<int> cuts, int maxPayload = NetFraming.DefaultMaxPayloadLength)
    {
        var client = new NetClient { Limits = { MaxPayloadLength = maxPayload } };
        var got = new List<byte[]>();
        client.ReceiveEvent += (buffer, length) => got.Add(buffer.AsSpan(0, length).ToArray());
        try
        {
            int pos = 0;
            for (int i = 0; pos < stream.Length; i++)
            {
                int n = Math.Min(cuts[i % cuts.Count], stream.Length - pos);
                client.FeedReceived(stream.AsSpan(pos, n));
                pos += n;
                // An oversized prefix sets a reason and ends the feeding, but messages cut before
                // it are still waiting and are delivered by the loop below.
                if (client.DisconnectReason != null)
                    break;
            }
            while (client.PendingMessageCount > 0)
                client.DeliverForTest();
        }
        finally
        {
            client.Clear();
        }
        return got;
    }

    [Fact]
    public void Any_chunking_gives_back_the_same_messages_in_order()
    {
        // Pieces of 1 to 900 bytes can end inside a length prefix or span several frames, and
        // payloads may be empty. An empty payload still counts as a message.
        Gen.Select(Gen.Byte.Array[0, 600].List[0, 30], Gen.Int[1, 900].Array[1, 20])
            .Sample(t =>
            {
                var (payloads, cuts) = t;
                var got = Decode(Frames(payloads), cuts);
                Assert.Equal(payloads.Count, got.Count);
                for (int i = 0; i < got.Count; i++)
                    Assert.Equal(payloads[i], got[i]);
            }, iter: 400, threads: 1);
    }

    [Fact]
    public void An_oversized_prefix_anywhere_stops_after_the_messages_before_it()
    {
        // Payloads go up to the limit of 64 and bad prefixes start just above it, at 65. The range
        // reaches uint.MaxValue, so it includes lengths that would turn negative as an int.
        Gen.Select(Gen.Byte.Array[0, 64].List[0, 10], Gen.Int[1, 50].Array[1, 8], Gen.UInt[65, uint.MaxValue])
            .Sample(t =>
            {
                var (payloads, cuts, bad) = t;
                var stream = new MemoryStream();
                stream.Write(Frames(payloads));
                Span<byte> prefix = stackalloc byte[4];
                System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(prefix, bad);
                stream.Write(prefix);
                // These bytes follow the bad prefix and must not be taken for a message, which the
                // equal counts confirm.
                stream.Write(new byte[10]);
                var got = Decode(stream.ToArray(), cuts, maxPayload: 64);
                Assert.Equal(payloads.Count, got.Count);
            }, iter: 200, threads: 1);
    }

    [Fact]
    public void Every_split_point_of_a_stream_gives_the_same_messages()
    {
        List<byte[]> payloads = [[], [1, 2, 3, 4, 5], Enumerable.Range(0, 300).Select(i => (byte)i).ToArray(), [9]];
        var stream = Frames(payloads);
        // The stream has 322 bytes, four 4-byte prefixes and 306 of payload, so the split falls
        // once at each inner position. The second cut is larger than what is left, and Decode
        // shortens it.
        for (int split = 1; split < stream.Length; split++)
        {
            var got = Decode(stream, [split, stream.Length]);
            Assert.Equal(payloads, got);
        }
    }

    [Fact]
    public void A_partial_tail_on_every_receive_does_not_grow_the_buffer()
    {
        var client = new NetClient();
        int count = 0;
        client.ReceiveEvent += (_, _) => count++;
        try
        {
            // 100-byte frames never line up with 64 KiB receives, so each receive ends inside a frame.
            var chunk = Frames(Enumerable.Range(0, 5000).Select(_ => new byte[96]).ToList());
            // Each round feeds 500,000 bytes. The first piece ends 36 bytes into a frame, as
            // 65,536 is 655 frames of 100 bytes and 36 more, and the second completes it. Twenty
            // rounds of 5,000 messages give the 100,000 expected below.
            for (int i = 0; i < 20; i++)
            {
                client.FeedReceived(chunk.AsSpan(0, 65536));
                client.FeedReceived(chunk.AsSpan(65536, chunk.Length - 65536));
                while (client.PendingMessageCount > 0)
                    client.DeliverForTest();
            }
            Assert.Equal(100000, count);
            // About 10 MB has gone through by now, so a capacity of two read lengths shows that
            // the space of consumed bytes is used again.
            Assert.Equal(2 * client.ReadLength, client.ReadBufferCapacity);
        }
        finally
        {
            client.Clear();
        }
    }

    [Fact]
    public void A_handler_that_throws_costs_only_its_own_message()
    {
        var client = new NetClient();
        var got = new List<int>();
        client.ReceiveEvent += (buffer, length) =>
        {
            if (buffer[0] == 2)
                throw new InvalidOperationException("boom");
            got.Add(buffer[0]);
        };
        using var log = new LogCapture();
        try
        {
            client.FeedReceived(Frames([[1], [2], [3]]));
            // Three messages are fewer than the minimum share of 10, so one call delivers them
            // all, including the one after the failure.
            client.DeliverForTest();
        }
        finally
        {
            client.Clear();
        }
        Assert.Equal([1, 3], got);
        Assert.True(log.HasStarting("[NetClient]ProcessReadBuffer, Exception, System.InvalidOperationException: boom"), log.All());
    }

    [Fact]
    public void The_budget_spreads_a_backlog_over_frames()
    {
        var client = new NetClient();
        int delivered = 0;
        client.ReceiveEvent += (_, _) => delivered++;
        try
        {
            // Each frame delivers a fifth of what waits, rounded down, but at least 10. So 120
            // gives 24, then 96 gives 19, 77 gives 15, 62 gives 12 and 50 gives 10, and the last
            // 40 go in four tens.
            client.FeedReceived(Frames(Enumerable.Range(0, 120).Select(_ => new byte[1]).ToList()));
            var perFrame = new List<int>();
            while (client.PendingMessageCount > 0)
            {
                int before = delivered;
                client.DeliverForTest();
                perFrame.Add(delivered - before);
            }
            Assert.Equal([24, 19, 15, 12, 10, 10, 10, 10, 10], perFrame);
        }
        finally
        {
            client.Clear();
        }
    }

    [Fact]
    public void A_long_message_replaces_the_message_buffer_at_its_length()
    {
        var client = new NetClient();
        int seen = -1;
        client.ReceiveEvent += (buffer, length) => seen = length;
        try
        {
            Assert.Equal(16384, client.MessageBufferLength);
            // The frame takes 200,004 bytes with its prefix. The message buffer grows to exactly
            // the payload's length, while the read buffer ends at 262,144, a power of two with
            // room for the whole frame.
            client.FeedReceived(Frames([new byte[200000]]));
            client.DeliverForTest();
            Assert.Equal(200000, seen);
            Assert.Equal(200000, client.MessageBufferLength);
            Assert.Equal(262144, client.ReadBufferCapacity);
        }
        finally
        {
            client.Clear();
        }
    }
}

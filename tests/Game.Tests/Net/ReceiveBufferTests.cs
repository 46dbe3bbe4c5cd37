/*
 * Exercises the buffer that turns a byte stream, cut at arbitrary points, back into whole
 * messages, plus two small types beside it: close events and send buffers. Input is built by
 * Frames, pushed in with WriteBuffer and pulled out with FetchMessageInQueue while MessageCount is
 * above zero. The tests cover order and content under random chunking, a stable allocation over a
 * long run, and the stop after an oversized prefix.
 */
using CsCheck;
using Glimr.WebGL;

namespace Game.Tests.Net;

public class ReceiveBufferTests
{
    /// <summary>
    /// Encodes each payload and joins the frames without gaps, so the result looks like what a
    /// stream delivers.
    /// </summary>
    static byte[] Frames(IEnumerable<byte[]> payloads)
    {
        var stream = new MemoryStream();
        foreach (var p in payloads)
            stream.Write(NetFraming.Encode(p));
        return stream.ToArray();
    }

    [Fact]
    public void Any_chunking_with_any_fetch_pace_gives_back_the_same_messages()
    {
        // A frame is at most 404 bytes and a cut 1 to 700, so one write may hold a sliver of a
        // prefix or several frames. A fetch pace of 0 leaves every message to the final drain.
        Gen.Select(Gen.Byte.Array[0, 400].List[0, 30], Gen.Int[1, 700].Array[1, 20], Gen.Int[0, 3])
            .Sample(t =>
            {
                var (payloads, cuts, fetchEvery) = t;
                var stream = Frames(payloads);
                var buffer = new ReceiveBuffer();
                var target = new byte[1000];
                var got = new List<byte[]>();
                int pos = 0;
                for (int i = 0; pos < stream.Length; i++)
                {
                    // The cut list is reused from its start when the stream is longer than its
                    // sum.
                    int n = Math.Min(cuts[i % cuts.Length], stream.Length - pos);
                    buffer.WriteBuffer(stream[pos..(pos + n)], n);
                    pos += n;
                    // Fetch some of the messages between writes, so writes land behind messages still handed out.
                    for (int f = 0; f < fetchEvery && buffer.MessageCount > 0; f++)
                        got.Add(target[..buffer.FetchMessageInQueue(target)]);
                }
                while (buffer.MessageCount > 0)
                {
                    Assert.True(buffer.PeekBufferLength() <= target.Length);
                    got.Add(target[..buffer.FetchMessageInQueue(target)]);
                }
                Assert.Equal(payloads.Count, got.Count);
                for (int i = 0; i < got.Count; i++)
                    Assert.Equal(payloads[i], got[i]);
            }, iter: 400, threads: 1);
    }

    [Fact]
    public void A_partial_frame_always_pending_does_not_grow_the_stream()
    {
        var buffer = new ReceiveBuffer();
        var target = new byte[200];
        // 100-byte frames in 64 KiB chunks: every write ends inside a frame, so the stream never rewinds.
        var stream = Frames(Enumerable.Range(0, 20000).Select(i => Enumerable.Repeat((byte)i, 96).ToArray()));
        int count = 0;
        for (int pos = 0; pos < stream.Length; pos += 65536)
        {
            int n = Math.Min(65536, stream.Length - pos);
            buffer.WriteBuffer(stream[pos..(pos + n)], n);
            while (buffer.MessageCount > 0)
            {
                int length = buffer.FetchMessageInQueue(target);
                Assert.Equal(96, length);
                // Both the fill byte and the count wrap at 256, so message 256 carries 0 again.
                Assert.Equal((byte)count, target[0]);
                count++;
            }
        }
        Assert.Equal(20000, count);
        // About 2 MB has passed through by now, yet the buffer still has its starting size.
        Assert.Equal(ReceiveBuffer.InitialCapacity, buffer.Buffer.Length);
    }

    [Fact]
    public void A_prefix_over_the_limit_stops_cutting()
    {
        var buffer = new ReceiveBuffer(maxPayloadLength: 10);
        // Ten bytes is exactly the limit and passes; eleven is over it. The valid one-byte frame
        // behind it is not cut either.
        var data = Frames([new byte[10], new byte[11], new byte[1]]);
        buffer.WriteBuffer(data, data.Length);
        Assert.Equal(1, buffer.MessageCount);
        Assert.Equal("[ReceiveBuffer] message length 11 exceeds the limit 10", buffer.ProtocolErrorReason);
        // The error is lasting: a later, well-formed frame of 4 + 1 bytes adds no message.
        buffer.WriteBuffer(Frames([[1]]), 5);
        Assert.Equal(1, buffer.MessageCount);
    }

    [Theory]
    [InlineData((ushort)1000, CloseStatusCode.Normal)]
    [InlineData((ushort)1006, CloseStatusCode.Abnormal)]
    [InlineData((ushort)1015, CloseStatusCode.TlsHandshakeFailure)]
    [InlineData((ushort)4000, CloseStatusCode.Unknown)]
    [InlineData((ushort)0, CloseStatusCode.Unknown)]
    public void Close_codes_map_to_named_statuses(ushort code, CloseStatusCode status)
    {
        Assert.Equal(status, new CloseEventArgs(code, "").StatusCode);
    }

    [Fact]
    public void A_send_buffer_holds_one_frame()
    {
        var b = SendBuffer.ForData([7, 8]);
        Assert.Equal(6, b.BufferLength);
        Assert.Equal(new byte[] { 2, 0, 0, 0, 7, 8 }, b.Bytes.ToArray());
        var close = SendBuffer.ForClose();
        Assert.True(close.IsClose);
        // A close item carries no bytes, whereas even an empty message has its 4-byte prefix.
        Assert.Equal(0, close.BufferLength);
    }
}

/*
 * Pins down the offset arithmetic of NetBuffer, the payload queue of ReadMessage and the pooling
 * of WriteMessage and WriteMessageGroup. The buffer tests follow one cycle: Prepare returns the
 * offset to write at, Submit adds written bytes to Payload, and Consume advances DataStart. The
 * pools are static, so a pool count can include what earlier tests left there, and the asserts are
 * chosen to hold either way.
 */
using Glimr.Modules;

namespace Game.Tests.Net;

public class NetBufferTests
{
    [Fact]
    public void Prepare_leaves_room_in_place_when_it_fits()
    {
        var b = new NetBuffer(16);
        Assert.Equal(0, b.Prepare(8));
        Assert.True(b.Submit(8));
        b.Consume(2);
        // The data ends at 8 and 8 + 8 is exactly 16, so nothing moves and the 2 consumed bytes
        // stay in front.
        Assert.Equal(8, b.Prepare(8));
        Assert.Equal(2, b.DataStart);
        Assert.Equal(6, b.Payload);
    }

    [Fact]
    public void Prepare_compacts_before_it_grows()
    {
        var b = new NetBuffer(16);
        b.Prepare(16);
        // Index 10 becomes the first unread byte once 10 are consumed, so the move must bring this
        // marker to index 0.
        b.Buffer[10] = 42;
        b.Submit(12);
        b.Consume(10);
        // 2 unread + 12 wanted fit in 16 once moved to the start.
        Assert.Equal(2, b.Prepare(12));
        Assert.Equal(16, b.Capacity);
        Assert.Equal(0, b.DataStart);
        Assert.Equal(42, b.Buffer[0]);
    }

    [Fact]
    public void Reserve_grows_to_at_least_twice()
    {
        var b = new NetBuffer(16);
        b.Prepare(16);
        b.Buffer[3] = 7;
        b.Submit(4);
        b.Consume(3);
        // 1 unread + 20 wanted is 21, more than 16, so the array doubles to 32 and the unread byte
        // is copied to its start.
        Assert.Equal(1, b.Prepare(20));
        Assert.Equal(32, b.Capacity);
        Assert.Equal(7, b.Buffer[0]);
        b.Reserve(100);
        // Reserve takes a total capacity, not extra room: 100 is more than twice 32, so the result
        // is 100 and not 101.
        Assert.Equal(100, b.Capacity);
    }

    /// <summary>
    /// Each capacity lies between the 4 unread bytes and the 16 of the array, so no case may
    /// allocate. In the last one the unread bytes end exactly at the end of the array.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 8)]
    [InlineData(0, 4, 16)]
    [InlineData(3, 4, 12)]
    [InlineData(12, 4, 4)]
    public void Reserve_of_what_the_array_holds_moves_in_place(int consumed, int unread, int capacity)
    {
        var b = new NetBuffer(16);
        b.Submit(consumed + unread);
        b.Buffer[consumed] = 5;
        b.Consume(consumed);
        // After the first call the data is already at the start; the repeats must neither shift it
        // again nor grow the array.
        for (int i = 0; i < 3; i++)
            b.Reserve(capacity);
        Assert.Equal(16, b.Capacity);
        Assert.Equal(0, b.DataStart);
        Assert.Equal(unread, b.Payload);
        Assert.Equal(5, b.Buffer[0]);
    }

    [Fact]
    public void ReadMessage_starts_with_room_for_one_receive()
    {
        Assert.Equal(65536, new ReadMessage().Capacity);
    }

    [Fact]
    public void A_backlog_larger_than_what_was_consumed_grows_instead_of_moving()
    {
        var b = new NetBuffer(16);
        b.Prepare(16);
        b.Submit(14);
        // Here 10 + 4 would also fit in 16, but unlike the compacting test the unread part is
        // larger than the consumed one.
        b.Consume(4);
        // 10 unread would move to free only 4: grow, so a long backlog is not shifted over and over.
        Assert.Equal(10, b.Prepare(4));
        Assert.Equal(32, b.Capacity);
    }

    [Fact]
    public void Submit_past_the_end_clamps_and_reports()
    {
        var b = new NetBuffer(8);
        // Of the 9 bytes only 8 fit; the false result is how the caller learns of the cut.
        Assert.False(b.Submit(9));
        Assert.Equal(8, b.Payload);
    }

    [Fact]
    public void Consuming_everything_rewinds()
    {
        var b = new NetBuffer(8);
        b.Submit(5);
        b.Consume(5);
        // The rewind from 5 to 0 needs no copy, as nothing is unread, and makes the full capacity
        // available again.
        Assert.Equal(0, b.DataStart);
        Assert.Equal(0, b.Payload);
    }

    [Fact]
    public void ReadMessage_keeps_payloads_in_order()
    {
        // The 7 payload bytes pushed below do not fit in 4, so the order must also survive growth.
        var r = new ReadMessage(4);
        r.PushBuffer([1, 2, 3], 0, 3);
        // Offset 1 skips the 9, which must not show up in the popped payload.
        r.PushBuffer([9, 4, 5, 6, 7], 1, 4);
        r.PushBuffer([], 0, 0);
        Assert.Equal(3, r.MessageCount);
        var target = new byte[8];
        Assert.Equal(3, r.PeekBufferLength());
        Assert.Equal(3, r.PopBuffer(target));
        Assert.Equal(new byte[] { 1, 2, 3 }, target[..3]);
        Assert.Equal(4, r.PopBuffer(target));
        Assert.Equal(new byte[] { 4, 5, 6, 7 }, target[..4]);
        Assert.Equal(0, r.PopBuffer(target));
        // The 0 popped last is the length of the empty message; the count shows that it was really
        // taken off the queue.
        Assert.Equal(0, r.MessageCount);
    }

    [Fact]
    public void Write_messages_recycle_up_to_the_pool_limit()
    {
        var group = WriteMessageGroup.Alloc();
        group.SetData([1, 2]);
        group.SetData([]);
        Assert.Equal(2, group.TotalMessageCount);
        var first = group.GetWriteMessage();
        Assert.Equal(2u, first.Length);
        // The frame is a 4-byte little-endian payload length followed by the payload, while Length
        // counts the payload alone.
        Assert.Equal(new byte[] { 2, 0, 0, 0, 1, 2 }, first.FrameBuffer[..first.FrameLength]);
        WriteMessageGroup.Free(group);
        Assert.Equal(0, group.TotalMessageCount);
        Assert.InRange(WriteMessageGroup.PoolCount, 1, 2);

        var many = new List<WriteMessage>();
        // Thirty is more than the pool keeps, so the count ends at 20 whatever the pool held
        // before.
        for (int i = 0; i < 30; i++)
            many.Add(WriteMessage.Alloc());
        foreach (var m in many)
            WriteMessage.Free(m);
        Assert.Equal(20, WriteMessage.PoolCount);
    }

    [Fact]
    public void A_recycled_message_lets_a_large_frame_go()
    {
        // Both are taken before either is freed; otherwise the second Alloc could hand back the
        // first object.
        var large = WriteMessage.Alloc();
        large.SetData(new byte[1_000_000]);
        var small = WriteMessage.Alloc();
        small.SetData(new byte[100]);
        WriteMessage.Free(large);
        WriteMessage.Free(small);
        // The pool keeps both messages but not the megabyte: the small one keeps its stream for reuse.
        Assert.Null(large.stream);
        Assert.NotNull(small.stream);
        // With its stream gone, the message has to make a new one here.
        large.SetData([1, 2]);
        Assert.Equal(new byte[] { 2, 0, 0, 0, 1, 2 }, large.FrameBuffer[..large.FrameLength]);
    }

    [Fact]
    public void Group_pool_never_holds_more_than_two()
    {
        var groups = new List<WriteMessageGroup>();
        for (int i = 0; i < 5; i++)
            groups.Add(WriteMessageGroup.Alloc());
        foreach (var g in groups)
            WriteMessageGroup.Free(g);
        Assert.Equal(2, WriteMessageGroup.PoolCount);
    }
}

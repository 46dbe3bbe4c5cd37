/*
 * Pins down the wire framing on its own, without a connection: how many waiting messages one
 * delivery round may hand out, and the four-byte length prefix that precedes a payload.
 */
using Glimr.WebGL;

namespace Game.Tests.Net;

public class NetFramingTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(10, 10)]
    [InlineData(11, 10)]
    [InlineData(49, 10)]
    [InlineData(50, 10)]
    [InlineData(55, 11)]
    [InlineData(96, 19)]
    [InlineData(100, 20)]
    [InlineData(120, 24)]
    [InlineData(999, 199)]
    [InlineData(1000, 200)]
    [InlineData(100000, 200)]
    public void Delivery_budget_follows_the_backlog(int waiting, int delivered)
    {
        Assert.Equal(delivered, NetFraming.DeliveryCount(waiting, 10, 200));
        // The same rule as a formula: a fifth of the backlog, held within 10 to 200, but no more
        // than is waiting. 49 gives 9, raised to 10.
        Assert.Equal(Math.Min(waiting, Math.Max(10, Math.Min(200, waiting / 5))), delivered);
    }

    [Fact]
    public void Empty_payload_is_four_zero_bytes()
    {
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, NetFraming.Encode([]));
    }

    [Fact]
    public void Prefix_is_little_endian_and_excludes_itself()
    {
        var frame = NetFraming.Encode(new byte[300]);
        Assert.Equal(304, frame.Length);
        // 300 is 0x012C, stored low byte first.
        Assert.Equal(new byte[] { 0x2C, 0x01, 0x00, 0x00 }, frame[..4]);
        Assert.Equal(300u, NetFraming.ReadPrefix(frame));
    }
}

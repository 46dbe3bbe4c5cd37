using Vexa.Script;

namespace Script.Tests.Bound;

/// <summary>A message callback whose buffer is longer than the message: Lua sees only the first bytes.</summary>
[LuaBind]
public delegate void PacketHandler([LuaSlice("length")] byte[] buffer, int length);

/// <summary>A bound value whose own hash is named for Lua on purpose.</summary>
[LuaBind]
public readonly struct Packet
{
    public Packet(int id) => Id = id;

    public int Id { get; }

    [LuaName("GetHashCode")]
    public override int GetHashCode() => Id * 7;

    public override string ToString() => "packet " + Id;

    /// <summary>Hands <paramref name="length"/> bytes of <paramref name="buffer"/> to the handler, as a receive loop does.</summary>
    public static void Feed(PacketHandler handler, byte[] buffer, int length) => handler(buffer, length);
}

using System.Buffers.Binary;

namespace Glimr.WebGL;

/// <summary>
/// The wire frame both transports use in both directions: a 4-byte little-endian payload length
/// (prefix not counted), then the payload. No separator, padding or checksum.
/// </summary>
public static class NetFraming
{
    public const int HeaderLength = 4;

    /// <summary>Default upper bound of an announced payload length: 16 MiB.</summary>
    public const int DefaultMaxPayloadLength = 16 * 1024 * 1024;

    public static void WritePrefix(Span<byte> destination, int payloadLength) =>
        BinaryPrimitives.WriteUInt32LittleEndian(destination, (uint)payloadLength);

    public static uint ReadPrefix(ReadOnlySpan<byte> source) => BinaryPrimitives.ReadUInt32LittleEndian(source);

    /// <summary>Builds one frame holding <paramref name="payload"/>.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> payload)
    {
        var frame = new byte[HeaderLength + payload.Length];
        WritePrefix(frame, payload.Length);
        payload.CopyTo(frame.AsSpan(HeaderLength));
        return frame;
    }

    /// <summary>
    /// Messages to deliver this frame with <paramref name="waiting"/> complete ones queued:
    /// min(waiting, max(minCount, min(maxCount, waiting / 5))).
    /// </summary>
    public static int DeliveryCount(int waiting, int minCount, int maxCount)
    {
        if (waiting <= 0)
            return 0;
        int fifth = waiting / 5;
        if (fifth < minCount)
            return Math.Min(waiting, minCount);
        return Math.Min(maxCount, fifth);
    }
}

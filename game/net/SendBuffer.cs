/*
 * Packs one item of work for the socket's send task. ForData copies the payload behind its length
 * prefix, so the caller may reuse its array afterwards; ForClose carries only a status code and a
 * text. The constructor is private, so both kinds come from these factories, and the send task
 * checks isClose before it reads Bytes.
 */
namespace Glimr.WebGL;

/// <summary>One buffer for the send task: a whole frame, or a close request.</summary>
public sealed class SendBuffer
{
    internal readonly MemoryStream stream;
    internal readonly int bufferLength;
    internal readonly bool isClose;
    internal readonly ushort closeCode;
    internal readonly string closeDescription = "";

    SendBuffer(MemoryStream stream, int bufferLength, bool isClose, ushort closeCode, string closeDescription)
    {
        this.stream = stream;
        this.bufferLength = bufferLength;
        this.isClose = isClose;
        this.closeCode = closeCode;
        this.closeDescription = closeDescription;
    }

    public int BufferLength => bufferLength;

    public bool IsClose => isClose;

    public static SendBuffer ForData(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var stream = new MemoryStream(data.Length + NetFraming.HeaderLength);
        Span<byte> prefix = stackalloc byte[NetFraming.HeaderLength];
        NetFraming.WritePrefix(prefix, data.Length);
        stream.Write(prefix);
        stream.Write(data, 0, data.Length);
        return new SendBuffer(stream, data.Length + NetFraming.HeaderLength, false, 0, "");
    }

    public static SendBuffer ForClose(ushort code = (ushort)CloseStatusCode.Normal, string description = "Normal Closure") =>
        new(new MemoryStream(0), 0, true, code, description);

    /// <summary>
    /// GetBuffer returns the stream's own array without a copy; bufferLength limits the slice to
    /// prefix plus payload.
    /// </summary>
    internal ArraySegment<byte> Bytes => new(stream.GetBuffer(), 0, bufferLength);
}

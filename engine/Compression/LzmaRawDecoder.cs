using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Vexa.Compression;

/// <summary>
/// Decodes raw LZMA1 streams (5 property bytes given apart, the stream ending with the end marker, no size field)
/// through liblzma into a caller's buffer. One native decoder state is kept and reused from call to call, so
/// repeated decodes allocate no managed memory. Not thread-safe.
/// </summary>
public sealed unsafe class LzmaRawDecoder : IDisposable
{
    public const int PropertiesSize = 5;

    // The decoder never looks further back than what it wrote, so a dictionary larger than the output buffer is
    // never needed; capping it keeps a hostile header from asking for gigabytes.
    const uint MinDictionary = 4096;

    LzmaNative.Stream* stream;
    readonly byte* props;
    byte spare;

    public LzmaRawDecoder()
    {
        stream = (LzmaNative.Stream*)NativeMemory.AllocZeroed((nuint)sizeof(LzmaNative.Stream));
        props = (byte*)NativeMemory.Alloc(PropertiesSize);
    }

    ~LzmaRawDecoder() => Release();

    /// <summary>
    /// Decodes <paramref name="input"/> (properties, then the raw stream) into <paramref name="output"/>.
    /// Returns the number of bytes written. Throws <see cref="LzmaException"/> when the input is shorter than
    /// the properties, corrupt or truncated, or when it would decode to more than the output holds.
    /// </summary>
    public int Decode(ReadOnlySpan<byte> input, Span<byte> output)
    {
        ObjectDisposedException.ThrowIf(stream == null, this);
        if (input.Length < PropertiesSize)
            throw new LzmaException("input .lzma is too short");
        input[..PropertiesSize].CopyTo(new Span<byte>(props, PropertiesSize));
        uint dict = BinaryPrimitives.ReadUInt32LittleEndian(input.Slice(1, 4));
        uint cap = Math.Max(MinDictionary, (uint)output.Length);
        if (dict > cap)
            BinaryPrimitives.WriteUInt32LittleEndian(new Span<byte>(props + 1, 4), cap);

        var filters = stackalloc LzmaNative.Filter[2];
        filters[0].Id = LzmaNative.FilterLzma1;
        filters[0].Options = null;
        filters[1].Id = LzmaNative.VliUnknown;
        filters[1].Options = null;
        int r = LzmaNative.PropertiesDecode(filters, 0, props, PropertiesSize);
        if (r != LzmaNative.Ok)
            throw new LzmaException("bad LZMA properties: " + LzmaNative.Describe(r));
        try
        {
            r = LzmaNative.RawDecoder(stream, filters);
        }
        finally
        {
            LzmaNative.Free(filters[0].Options);
        }
        if (r != LzmaNative.Ok)
            throw new LzmaException("the LZMA decoder could not start: " + LzmaNative.Describe(r));

        var body = input[PropertiesSize..];
        fixed (byte* inPtr = body)
        fixed (byte* outPtr = output)
        {
            stream->NextIn = inPtr;
            stream->AvailIn = (nuint)body.Length;
            stream->NextOut = outPtr;
            stream->AvailOut = (nuint)output.Length;
            r = LzmaNative.Code(stream, LzmaNative.ActionFinish);
            int written = output.Length - (int)stream->AvailOut;
            if (r == LzmaNative.StreamEnd)
                return written;
            if (r == LzmaNative.Ok && stream->AvailOut == 0)
            {
                // The output is full: the stream may still end right here, or it holds more than fits.
                fixed (byte* s = &spare)
                {
                    stream->NextOut = s;
                    stream->AvailOut = 1;
                    r = LzmaNative.Code(stream, LzmaNative.ActionFinish);
                    if (r == LzmaNative.StreamEnd && stream->AvailOut == 1)
                        return written;
                }
                if (r == LzmaNative.Ok || r == LzmaNative.StreamEnd || stream->AvailOut == 0)
                    throw new LzmaException($"the LZMA stream decodes to more than {output.Length} bytes");
            }
            throw new LzmaException(LzmaNative.Describe(r == LzmaNative.Ok ? LzmaNative.BufError : r));
        }
    }

    public void Dispose()
    {
        Release();
        GC.SuppressFinalize(this);
    }

    void Release()
    {
        if (stream == null)
            return;
        LzmaNative.End(stream);
        NativeMemory.Free(stream);
        NativeMemory.Free(props);
        stream = null;
    }
}

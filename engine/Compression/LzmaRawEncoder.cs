using System.Runtime.InteropServices;

namespace Vexa.Compression;

/// <summary>
/// Encodes bytes as 5 LZMA1 property bytes followed by a raw stream with the end marker (no size field), through
/// liblzma: what the content builder writes path grids with, and what tests compress their fixtures with.
/// </summary>
public static unsafe class LzmaRawEncoder
{
    // Generous room for lzma_options_lzma, whose tail of reserved fields differs between library versions.
    const int OptionsBytes = 256;

    public static byte[] Encode(ReadOnlySpan<byte> data, uint preset = LzmaNative.PresetDefault)
    {
        void* options = NativeMemory.AllocZeroed(OptionsBytes);
        var stream = (LzmaNative.Stream*)NativeMemory.AllocZeroed((nuint)sizeof(LzmaNative.Stream));
        try
        {
            if (LzmaNative.LzmaPreset(options, preset) != 0)
                throw new LzmaException("unsupported LZMA preset " + preset);
            var filters = stackalloc LzmaNative.Filter[2];
            filters[0].Id = LzmaNative.FilterLzma1;
            filters[0].Options = options;
            filters[1].Id = LzmaNative.VliUnknown;
            filters[1].Options = null;
            var props = stackalloc byte[LzmaRawDecoder.PropertiesSize];
            int r = LzmaNative.PropertiesEncode(filters, props);
            if (r != LzmaNative.Ok)
                throw new LzmaException("LZMA properties: " + LzmaNative.Describe(r));
            r = LzmaNative.RawEncoder(stream, filters);
            if (r != LzmaNative.Ok)
                throw new LzmaException("the LZMA encoder could not start: " + LzmaNative.Describe(r));
            var output = new MemoryStream();
            output.Write(new ReadOnlySpan<byte>(props, LzmaRawDecoder.PropertiesSize));
            var chunk = new byte[64 * 1024];
            fixed (byte* inPtr = data)
            fixed (byte* outPtr = chunk)
            {
                stream->NextIn = inPtr;
                stream->AvailIn = (nuint)data.Length;
                while (true)
                {
                    stream->NextOut = outPtr;
                    stream->AvailOut = (nuint)chunk.Length;
                    r = LzmaNative.Code(stream, LzmaNative.ActionFinish);
                    output.Write(chunk, 0, chunk.Length - (int)stream->AvailOut);
                    if (r == LzmaNative.StreamEnd)
                        break;
                    if (r != LzmaNative.Ok)
                        throw new LzmaException(LzmaNative.Describe(r));
                }
            }
            return output.ToArray();
        }
        finally
        {
            LzmaNative.End(stream);
            NativeMemory.Free(stream);
            NativeMemory.Free(options);
        }
    }
}

/*
 * Binds the native liblzma calls that the decoder and encoder classes share. Both fill a two-entry
 * Filter array, convert the property bytes, start a coder on a zeroed Stream, then call Code with
 * buffers set in that Stream. Calls return a status code, which Describe turns into exception
 * text. End must run before the Stream's memory is freed.
 */
using System.Runtime.InteropServices;

namespace Vexa.Compression;

/// <summary>The few entry points of Debian's liblzma (liblzma.so.5) that the raw LZMA1 codec needs.</summary>
internal static unsafe partial class LzmaNative
{
    const string Library = "liblzma.so.5";

    public const ulong FilterLzma1 = 0x4000000000000001UL;
    /// <summary>
    /// As a Filter id this ends the array; without it the library would read on past the last
    /// entry.
    /// </summary>
    public const ulong VliUnknown = ulong.MaxValue;

    public const int Ok = 0;
    public const int StreamEnd = 1;
    public const int MemError = 5;
    public const int MemlimitError = 6;
    public const int FormatError = 7;
    public const int OptionsError = 8;
    public const int DataError = 9;
    public const int BufError = 10;
    public const int ProgError = 11;

    public const int ActionRun = 0;
    /// <summary>
    /// Tells the coder that no input follows what AvailIn covers, so it must be passed again on
    /// each further Code call until StreamEnd.
    /// </summary>
    public const int ActionFinish = 3;

    public const uint PresetDefault = 6;

    /// <summary>lzma_stream as the 5.x library lays it out on a 64-bit system; all zero is its initial state.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Stream
    {
        /// <summary>
        /// Code advances these pointers and lowers the Avail counts, so bytes written are the
        /// buffer length minus AvailOut: 65536 - 65000 = 536.
        /// </summary>
        public byte* NextIn;
        public nuint AvailIn;
        public ulong TotalIn;
        public byte* NextOut;
        public nuint AvailOut;
        public ulong TotalOut;
        public nint Allocator;
        public nint Internal;
        public nint ReservedPtr1, ReservedPtr2, ReservedPtr3, ReservedPtr4;
        public ulong SeekPos, ReservedInt2;
        public nuint ReservedInt3, ReservedInt4;
        public int ReservedEnum1, ReservedEnum2;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct Filter
    {
        public ulong Id;
        /// <summary>
        /// After PropertiesDecode this is a native block the caller must Free; when encoding it is
        /// the caller's own options buffer.
        /// </summary>
        public void* Options;
    }

    [LibraryImport(Library, EntryPoint = "lzma_raw_decoder")]
    public static partial int RawDecoder(Stream* stream, Filter* filters);

    [LibraryImport(Library, EntryPoint = "lzma_raw_encoder")]
    public static partial int RawEncoder(Stream* stream, Filter* filters);

    [LibraryImport(Library, EntryPoint = "lzma_code")]
    public static partial int Code(Stream* stream, int action);

    [LibraryImport(Library, EntryPoint = "lzma_end")]
    public static partial void End(Stream* stream);

    [LibraryImport(Library, EntryPoint = "lzma_properties_decode")]
    public static partial int PropertiesDecode(Filter* filter, nint allocator, byte* props, nuint propsSize);

    [LibraryImport(Library, EntryPoint = "lzma_properties_encode")]
    public static partial int PropertiesEncode(Filter* filter, byte* props);

    /// <summary>
    /// Nonzero means failure here, unlike the calls that return Ok.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "lzma_lzma_preset")]
    public static partial byte LzmaPreset(void* options, uint preset);

    /// <summary>The library frees what <see cref="PropertiesDecode"/> allocated with the C allocator.</summary>
    [LibraryImport("libc.so.6", EntryPoint = "free")]
    public static partial void Free(void* ptr);

    /// <summary>
    /// Ok and StreamEnd have no text of their own: 0 gives "liblzma error 0".
    /// </summary>
    public static string Describe(int code) => code switch
    {
        MemError => "the decoder ran out of memory",
        MemlimitError => "the memory limit was reached",
        FormatError => "the data is not in the expected format",
        OptionsError => "the LZMA properties are not supported",
        DataError => "the compressed data is corrupt",
        BufError => "the compressed data is truncated",
        ProgError => "the codec was called wrongly",
        _ => "liblzma error " + code,
    };
}

/*
 * Declares the native FFmpeg functions, constants and structure offsets that VideoDecoder works
 * with. Native structures stay opaque pointers, and Read picks a field out of them by byte offset,
 * so the offsets hold only for the library versions that Probe accepts. Available and Failure
 * share that probe, which has to pass before other native calls are made. By FFmpeg's convention a
 * negative int result is an error, which ErrorText turns into words.
 */
using System.Runtime.InteropServices;

namespace Vexa.Video;

/// <summary>
/// Debian's FFmpeg libraries (libavformat 59, libavcodec 59, libavutil 57, libswscale 6, libswresample 4), called
/// through P/Invoke. Structures are read at the field offsets of that ABI: <see cref="Available"/> is true only when
/// every library loads and reports those major versions, so a machine with another FFmpeg refuses video with the
/// reason rather than reading the wrong fields.
/// </summary>
internal static unsafe class FFmpeg
{
    const string Format = "libavformat.so.59";
    const string Codec = "libavcodec.so.59";
    const string Util = "libavutil.so.57";
    const string Scale = "libswscale.so.6";
    const string Resample = "libswresample.so.4";

    public const int MediaTypeVideo = 0;
    public const int MediaTypeAudio = 1;
    public const int PixelFormatRgba = 26;
    public const int SampleFormatS16 = 1;
    public const int SwsBilinear = 2;
    public const int SeekBackward = 1;
    /// <summary>
    /// A flag FFmpeg passes in whence to ask a seek callback for the stream's size instead of a
    /// move.
    /// </summary>
    public const int SeekSize = 0x10000;
    public const int ErrorEof = -541478725;
    /// <summary>
    /// System errors are negated Linux errno values, here EAGAIN (11) and, in the next constant,
    /// EIO (5).
    /// </summary>
    public const int ErrorAgain = -11;
    public const int ErrorIO = -5;
    /// <summary>
    /// Marks a missing timestamp; test for it before multiplying by a time base.
    /// </summary>
    public const long NoPts = long.MinValue;
    public const int LogQuiet = -8;

    // Field offsets of the 59/59/57 ABI on 64-bit Linux.
    public const int FormatContextPb = 32;
    public const int FormatContextNbStreams = 44;
    public const int FormatContextStreams = 48;
    public const int FormatContextDuration = 72;
    public const int IoContextBuffer = 8;
    /// <summary>
    /// A rational: the numerator is here and the denominator four bytes on. The two frame rate
    /// fields are laid out the same way.
    /// </summary>
    public const int StreamTimeBase = 16;
    public const int StreamDuration = 32;
    public const int StreamNbFrames = 40;
    public const int StreamAvgFrameRate = 72;
    public const int StreamCodecPar = 208;
    public const int StreamRealFrameRate = 200;
    public const int CodecParWidth = 56;
    public const int CodecParHeight = 60;
    public const int CodecParSampleRate = 116;
    public const int CodecParChLayout = 144;
    public const int ChLayoutNbChannels = 4;
    public const int ChLayoutSize = 24;
    public const int PacketPts = 8;
    public const int PacketStreamIndex = 36;
    /// <summary>
    /// Eight plane pointers fill bytes 0 to 63, and eight line sizes of four bytes each follow, up
    /// to byte 95.
    /// </summary>
    public const int FrameData = 0;
    public const int FrameLinesize = 64;
    public const int FrameExtendedData = 96;
    public const int FrameWidth = 104;
    public const int FrameHeight = 108;
    public const int FrameNbSamples = 112;
    public const int FrameFormat = 116;
    public const int FramePts = 136;
    public const int FrameBestEffortTimestamp = 344;
    public const int FrameSampleRate = 208;
    public const int FrameChLayout = 448;
    public const int CodecContextThreadCount = 636;

    /// <summary>
    /// Lazy runs Probe once, even if several threads ask first at the same time, and keeps the
    /// answer for the life of the process.
    /// </summary>
    static readonly Lazy<string?> failure = new(Probe);

    /// <summary>Whether video decoding works on this machine.</summary>
    public static bool Available => failure.Value == null;

    /// <summary>Why video decoding does not work here, or null.</summary>
    public static string? Failure => failure.Value;

    static string? Probe()
    {
        foreach (var lib in new[] { Util, Codec, Format, Scale, Resample })
        {
            // The handle is dropped but not freed, so the library stays loaded for the P/Invoke
            // calls.
            if (!NativeLibrary.TryLoad(lib, out _))
                return $"{lib} is not installed";
        }
        // The major version is in the bits above the low 16: a value of 0x3B0102 shifted right by
        // 16 gives 0x3B, which is 59. An exact match is asked for because field offsets may move
        // between major versions.
        try
        {
            (string Name, uint Found, uint Want)[] versions =
            [
                ("libavformat", avformat_version() >> 16, 59),
                ("libavcodec", avcodec_version() >> 16, 59),
                ("libavutil", avutil_version() >> 16, 57),
                ("libswscale", swscale_version() >> 16, 6),
                ("libswresample", swresample_version() >> 16, 4),
            ];
            foreach (var (name, found, want) in versions)
            {
                if (found != want)
                    return $"{name} {found} found, {want} expected";
            }
            // Reached only when the versions match; it silences FFmpeg's own logging for the whole
            // process.
            av_log_set_level(LogQuiet);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return e.Message;
        }
        return null;
    }

    /// <summary>FFmpeg's text for an error code.</summary>
    public static string ErrorText(int code)
    {
        // av_strerror writes a zero-terminated text of at most 128 bytes and returns a negative
        // number for a code it does not know; the number itself is shown then.
        var buf = stackalloc byte[128];
        if (av_strerror(code, buf, 128) < 0)
            return $"error {code}";
        return Marshal.PtrToStringUTF8((nint)buf) ?? $"error {code}";
    }

    /// <summary>
    /// Copies a value out of native memory without checking pointer or offset. The caller ensures
    /// that basePtr is not null and that T has the field's native size, such as int for FrameWidth
    /// and long for FramePts.
    /// </summary>
    public static T Read<T>(void* basePtr, int offset) where T : unmanaged => *(T*)((byte*)basePtr + offset);

    [DllImport(Format)] public static extern uint avformat_version();
    [DllImport(Format)] public static extern void* avformat_alloc_context();
    /// <summary>
    /// On failure it frees the context passed in and sets the pointer to null.
    /// </summary>
    [DllImport(Format)] public static extern int avformat_open_input(void** ps, byte* url, void* fmt, void** options);
    [DllImport(Format)] public static extern int avformat_find_stream_info(void* ic, void** options);
    [DllImport(Format)] public static extern int av_find_best_stream(void* ic, int type, int wanted, int related, void** decoder, int flags);
    [DllImport(Format)] public static extern int av_read_frame(void* s, void* pkt);
    [DllImport(Format)] public static extern int av_seek_frame(void* s, int streamIndex, long timestamp, int flags);
    [DllImport(Format)] public static extern void avformat_close_input(void** s);
    /// <summary>
    /// The buffer has to come from av_malloc, since FFmpeg may free it and allocate another; the
    /// callbacks are raw pointers to static methods.
    /// </summary>
    [DllImport(Format)] public static extern void* avio_alloc_context(byte* buffer, int bufferSize, int writeFlag, void* opaque,
        delegate* unmanaged<void*, byte*, int, int> readPacket, void* writePacket, delegate* unmanaged<void*, long, int, long> seek);
    [DllImport(Format)] public static extern void avio_context_free(void** s);

    [DllImport(Codec)] public static extern uint avcodec_version();
    [DllImport(Codec)] public static extern void* avcodec_alloc_context3(void* codec);
    [DllImport(Codec)] public static extern int avcodec_parameters_to_context(void* codec, void* par);
    [DllImport(Codec)] public static extern int avcodec_open2(void* avctx, void* codec, void** options);
    /// <summary>
    /// A null packet tells the decoder to give out the frames it still holds.
    /// </summary>
    [DllImport(Codec)] public static extern int avcodec_send_packet(void* avctx, void* avpkt);
    [DllImport(Codec)] public static extern int avcodec_receive_frame(void* avctx, void* frame);
    [DllImport(Codec)] public static extern void avcodec_flush_buffers(void* avctx);
    [DllImport(Codec)] public static extern void avcodec_free_context(void** avctx);
    [DllImport(Codec)] public static extern void* av_packet_alloc();
    [DllImport(Codec)] public static extern void av_packet_unref(void* pkt);
    [DllImport(Codec)] public static extern void av_packet_free(void** pkt);

    [DllImport(Util)] public static extern uint avutil_version();
    [DllImport(Util)] public static extern void av_log_set_level(int level);
    [DllImport(Util)] public static extern void* av_frame_alloc();
    [DllImport(Util)] public static extern void av_frame_unref(void* frame);
    [DllImport(Util)] public static extern void av_frame_free(void** frame);
    [DllImport(Util)] public static extern void* av_malloc(nuint size);
    /// <summary>
    /// Takes the address of a pointer, not the pointer itself, frees what it points to and sets it
    /// to null.
    /// </summary>
    [DllImport(Util)] public static extern void av_freep(void* ptr);
    [DllImport(Util)] public static extern int av_dict_set(void** pm, byte* key, byte* value, int flags);
    [DllImport(Util)] public static extern void av_dict_free(void** m);
    [DllImport(Util)] public static extern int av_strerror(int errnum, byte* errbuf, nuint size);
    [DllImport(Util)] public static extern void av_channel_layout_default(void* chLayout, int nbChannels);
    [DllImport(Util)] public static extern void av_channel_layout_uninit(void* chLayout);

    [DllImport(Scale)] public static extern uint swscale_version();
    [DllImport(Scale)] public static extern void* sws_getContext(int srcW, int srcH, int srcFormat, int dstW, int dstH, int dstFormat, int flags, void* srcFilter, void* dstFilter, double* param);
    [DllImport(Scale)] public static extern int sws_scale(void* c, byte** srcSlice, int* srcStride, int srcSliceY, int srcSliceH, byte** dst, int* dstStride);
    [DllImport(Scale)] public static extern void sws_freeContext(void* swsContext);

    [DllImport(Resample)] public static extern uint swresample_version();
    [DllImport(Resample)] public static extern int swr_alloc_set_opts2(void** ps, void* outChLayout, int outSampleFmt, int outSampleRate, void* inChLayout, int inSampleFmt, int inSampleRate, int logOffset, void* logCtx);
    [DllImport(Resample)] public static extern int swr_init(void* s);
    /// <summary>
    /// Counts are samples per channel, in and out; a null input drains what the converter held
    /// back.
    /// </summary>
    [DllImport(Resample)] public static extern int swr_convert(void* s, byte** output, int outCount, byte** input, int inCount);
    [DllImport(Resample)] public static extern void swr_free(void** s);
}

/*
 * Turns one picture or sound stream of a video file into managed buffers. Open creates the decoder
 * and runs Init, which builds the native chain of I/O reader, container, codec, packet and frame.
 * A caller then pulls pictures with ReadPicture, or the whole track with ReadAllSound, and both
 * draw on NextFrame. FFmpeg fetches bytes by calling ReadPacket and SeekStream, which find the
 * managed stream through a GCHandle. The single native frame is shared, so its contents have to be
 * used before the next one is decoded. Dispose releases the chain but leaves the source stream
 * open.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Vexa.Video;

/// <summary>
/// One stream of a video file, decoded through FFmpeg from a seekable stream of ours (never a path or URL of
/// FFmpeg's own, so a file cannot make it open others): pictures as RGBA rows bottom-up, or sound as 16-bit PCM of
/// one or two channels. Only container formats that hold their streams themselves are read, and sizes, rates and
/// channel counts are checked before any buffer is made for them. One thread at a time.
/// </summary>
internal sealed unsafe class VideoDecoder : IDisposable
{
    public const int MaxDimension = 8192;
    public const int MinSampleRate = 8000;
    public const int MaxSampleRate = 192000;
    public const int MaxChannels = 64;
    const int IoBufferSize = 32 * 1024;

    // Containers whose streams are all inside the file; playlists and concatenations that name other files are not.
    static readonly byte[] formatWhitelist = Utf8("avi,mov,mp4,matroska,webm,ogg,mpegts,flv,nut,yuv4mpegpipe");
    /// <summary>
    /// A list that names no usable protocol, so FFmpeg cannot open an address itself; our reader is
    /// not a protocol and still works.
    /// </summary>
    static readonly byte[] noProtocols = Utf8("none");

    readonly Stream source;
    readonly int mediaType;
    /// <summary>
    /// Gives FFmpeg a pointer-sized token for the managed stream; it has to stay allocated as long
    /// as io can call back.
    /// </summary>
    GCHandle handle;
    void* fmt;
    void* io;
    void* codec;
    void* packet;
    void* frame;
    void* sws;
    void* swr;
    int streamIndex;
    /// <summary>
    /// Seconds per timestamp tick, or 0 if the stream gives none; at 1/90000 a timestamp of 180000
    /// is 2 s.
    /// </summary>
    double timeBase;
    int swsWidth, swsHeight, swsFormat;
    /// <summary>
    /// Pictures given so far, or the estimate Seek sets; it supplies the time of pictures without a
    /// timestamp.
    /// </summary>
    long decoded;
    /// <summary>
    /// Set together with flushed when reading the file ends. The codec can still hold frames at
    /// that point, so EndOfFile may be true while NextFrame still succeeds.
    /// </summary>
    bool drained;
    bool flushed;

    VideoDecoder(Stream source, int mediaType)
    {
        this.source = source;
        this.mediaType = mediaType;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public double FrameRate { get; private set; }

    public long FrameCount { get; private set; }

    public double Duration { get; private set; }

    public int SampleRate { get; private set; }

    /// <summary>Channels of the PCM this decoder gives: the source's, down to two.</summary>
    public int Channels { get; private set; }

    static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s + "\0");

    /// <summary>Opens the best video (or audio) stream of the data; none with the reason when it cannot.</summary>
    public static VideoDecoder? Open(Stream source, bool audio, out string? error)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!FFmpeg.Available)
        {
            error = "video decoding is not available: " + FFmpeg.Failure;
            return null;
        }
        if (!source.CanRead || !source.CanSeek)
        {
            error = "the video data cannot be read and sought";
            return null;
        }
        var d = new VideoDecoder(source, audio ? FFmpeg.MediaTypeAudio : FFmpeg.MediaTypeVideo);
        error = d.Init();
        if (error == null)
            return d;
        // Init stops at the first failure and leaves what it has made in the fields, so Dispose
        // can free a partly built decoder.
        d.Dispose();
        return null;
    }

    string? Init()
    {
        handle = GCHandle.Alloc(source);
        var buffer = (byte*)FFmpeg.av_malloc(IoBufferSize);
        if (buffer == null)
            return "out of memory";
        io = FFmpeg.avio_alloc_context(buffer, IoBufferSize, 0, (void*)GCHandle.ToIntPtr(handle), &ReadPacket, null, &SeekStream);
        if (io == null)
        {
            // No reader exists yet to own the buffer, so it is freed here; once io is set, Dispose
            // frees it through io.
            FFmpeg.av_freep(&buffer);
            return "out of memory";
        }
        // Allocated here rather than by avformat_open_input, so that our reader can be put in its
        // I/O field before the open.
        fmt = FFmpeg.avformat_alloc_context();
        if (fmt == null)
            return "out of memory";
        *(void**)((byte*)fmt + FFmpeg.FormatContextPb) = io;
        void* options = null;
        fixed (byte* fw = formatWhitelist, pw = noProtocols, fk = "format_whitelist\0"u8, pk = "protocol_whitelist\0"u8)
        {
            FFmpeg.av_dict_set(&options, fk, fw, 0);
            FFmpeg.av_dict_set(&options, pk, pw, 0);
        }
        int r;
        fixed (byte* url = "\0"u8)
        {
            void* f = fmt;
            r = FFmpeg.avformat_open_input(&f, url, null, &options);
            fmt = f;
        }
        // The open leaves entries it did not use in the dictionary, so it is freed after success
        // and failure alike.
        FFmpeg.av_dict_free(&options);
        if (r < 0)
        {
            // A failed open frees the context, not our reader.
            fmt = null;
            return "not a video file: " + FFmpeg.ErrorText(r);
        }
        r = FFmpeg.avformat_find_stream_info(fmt, null);
        if (r < 0)
            return "the video's streams cannot be read: " + FFmpeg.ErrorText(r);
        void* decoder = null;
        streamIndex = FFmpeg.av_find_best_stream(fmt, mediaType, -1, -1, &decoder, 0);
        if (streamIndex < 0 || decoder == null)
            return mediaType == FFmpeg.MediaTypeVideo ? "the file has no picture stream it can decode" : "the file has no sound stream it can decode";
        uint count = FFmpeg.Read<uint>(fmt, FFmpeg.FormatContextNbStreams);
        // The index is used in unchecked pointer arithmetic next, so it is held against the
        // container's own count first.
        if ((uint)streamIndex >= count)
            return "the file's streams are inconsistent";
        var streams = FFmpeg.Read<nint>(fmt, FFmpeg.FormatContextStreams);
        var stream = (byte*)((nint*)streams)[streamIndex];
        var par = *(void**)(stream + FFmpeg.StreamCodecPar);
        int tbNum = FFmpeg.Read<int>(stream, FFmpeg.StreamTimeBase), tbDen = FFmpeg.Read<int>(stream, FFmpeg.StreamTimeBase + 4);
        timeBase = tbNum > 0 && tbDen > 0 ? (double)tbNum / tbDen : 0;
        if (mediaType == FFmpeg.MediaTypeVideo)
        {
            Width = FFmpeg.Read<int>(par, FFmpeg.CodecParWidth);
            Height = FFmpeg.Read<int>(par, FFmpeg.CodecParHeight);
            // These limits also keep the picture buffer's size within an int: 8192 * 8192 * 4 is
            // 268,435,456 bytes.
            if (Width <= 0 || Height <= 0 || Width > MaxDimension || Height > MaxDimension)
                return $"a picture of {Width}x{Height} is outside 1 to {MaxDimension} on a side";
            FrameRate = Rate(stream, FFmpeg.StreamAvgFrameRate);
            if (FrameRate <= 0)
                FrameRate = Rate(stream, FFmpeg.StreamRealFrameRate);
            if (!(FrameRate > 0 && FrameRate <= 1000))
                return "the picture stream has no frame rate";
        }
        else
        {
            SampleRate = FFmpeg.Read<int>(par, FFmpeg.CodecParSampleRate);
            int channels = FFmpeg.Read<int>(par, FFmpeg.CodecParChLayout + FFmpeg.ChLayoutNbChannels);
            if (SampleRate < MinSampleRate || SampleRate > MaxSampleRate)
                return $"a sample rate of {SampleRate} is outside {MinSampleRate} to {MaxSampleRate}";
            if (channels < 1 || channels > MaxChannels)
                return $"{channels} sound channels are outside 1 to {MaxChannels}";
            // Mono stays mono, and six channels are mixed down to two by the converter in
            // ReadAllSound.
            Channels = Math.Min(2, channels);
        }
        // Stream ticks come first: 900,000 ticks at 1/90000 are 10 s. Otherwise the container's
        // duration counts, in microseconds; Max turns an unknown one, which is negative, into 0.
        long duration = FFmpeg.Read<long>(stream, FFmpeg.StreamDuration);
        Duration = duration > 0 && duration != FFmpeg.NoPts && timeBase > 0
            ? duration * timeBase
            : Math.Max(0, FFmpeg.Read<long>(fmt, FFmpeg.FormatContextDuration)) / 1e6;
        long frames = FFmpeg.Read<long>(stream, FFmpeg.StreamNbFrames);
        // An estimate if the container stores no count: 10 s at 29.97 gives 300. For sound
        // FrameRate is 0, so the estimate is 0 too.
        FrameCount = frames > 0 ? frames : (long)Math.Round(Duration * FrameRate);
        codec = FFmpeg.avcodec_alloc_context3(decoder);
        if (codec == null)
            return "out of memory";
        r = FFmpeg.avcodec_parameters_to_context(codec, par);
        if (r < 0)
            return "the stream's codec settings are not usable: " + FFmpeg.ErrorText(r);
        *(int*)((byte*)codec + FFmpeg.CodecContextThreadCount) = 1;
        // The thread count has to be written before this call, since the codec sets up its threads
        // when it opens.
        r = FFmpeg.avcodec_open2(codec, decoder, null);
        if (r < 0)
            return "the stream's codec does not open: " + FFmpeg.ErrorText(r);
        packet = FFmpeg.av_packet_alloc();
        frame = FFmpeg.av_frame_alloc();
        return packet == null || frame == null ? "out of memory" : null;
    }

    /// <summary>
    /// Reads a numerator and the denominator four bytes on: 30000 and 1001 give about 29.97. A zero
    /// or negative part gives 0.
    /// </summary>
    static double Rate(byte* stream, int offset)
    {
        int num = FFmpeg.Read<int>(stream, offset), den = FFmpeg.Read<int>(stream, offset + 4);
        return num > 0 && den > 0 ? (double)num / den : 0;
    }

    /// <summary>The next decoded frame of the stream into <see cref="frame"/>; false at the end (or on a broken stream).</summary>
    bool NextFrame(out string? error)
    {
        error = null;
        // The codec is asked for a frame before it is fed, because one packet can yield several
        // frames or none; a packet is read only on ErrorAgain.
        while (true)
        {
            int r = FFmpeg.avcodec_receive_frame(codec, frame);
            if (r >= 0)
                return true;
            if (r == FFmpeg.ErrorEof)
                return false;
            if (r != FFmpeg.ErrorAgain)
            {
                error = "the stream does not decode: " + FFmpeg.ErrorText(r);
                return false;
            }
            // The end has been sent already, so there is no more input for a codec that asks for
            // it.
            if (flushed)
                return false;
            r = FFmpeg.av_read_frame(fmt, packet);
            if (r < 0)
            {
                // The end of the file: let the decoder give what it holds.
                drained = true;
                flushed = true;
                // Read errors come here like the true end, without an error text. The null packet
                // starts the draining: later receives return the held frames and then ErrorEof.
                FFmpeg.avcodec_send_packet(codec, null);
                continue;
            }
            if (FFmpeg.Read<int>(packet, FFmpeg.PacketStreamIndex) == streamIndex)
            {
                r = FFmpeg.avcodec_send_packet(codec, packet);
                if (r < 0 && r != FFmpeg.ErrorAgain)
                {
                    FFmpeg.av_packet_unref(packet);
                    error = "the stream does not decode: " + FFmpeg.ErrorText(r);
                    return false;
                }
            }
            FFmpeg.av_packet_unref(packet);
        }
    }

    /// <summary>Whether the whole file has been read.</summary>
    public bool EndOfFile => drained;

    /// <summary>
    /// Decodes the next picture into <paramref name="rgba"/> (Width × Height × 4 bytes, bottom row first) and gives its
    /// time in seconds; false at the end of the stream.
    /// </summary>
    public bool ReadPicture(byte[] rgba, out double seconds, out string? error)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        seconds = 0;
        if (mediaType != FFmpeg.MediaTypeVideo || rgba.Length < Width * Height * 4)
            throw new InvalidOperationException("not a picture decoder, or the buffer is too small");
        if (!NextFrame(out error))
            return false;
        // The frame states its own size, which can differ from the stream's that Init checked, so
        // it is checked again.
        int w = FFmpeg.Read<int>(frame, FFmpeg.FrameWidth), h = FFmpeg.Read<int>(frame, FFmpeg.FrameHeight);
        int format = FFmpeg.Read<int>(frame, FFmpeg.FrameFormat);
        if (w <= 0 || h <= 0 || w > MaxDimension || h > MaxDimension)
        {
            error = $"a decoded picture of {w}x{h} is outside 1 to {MaxDimension} on a side";
            FFmpeg.av_frame_unref(frame);
            return false;
        }
        if (sws == null || w != swsWidth || h != swsHeight || format != swsFormat)
        {
            if (sws != null)
                FFmpeg.sws_freeContext(sws);
            // Pictures that change size on the way are scaled to the stream's size.
            sws = FFmpeg.sws_getContext(w, h, format, Width, Height, FFmpeg.PixelFormatRgba, FFmpeg.SwsBilinear, null, null, null);
            (swsWidth, swsHeight, swsFormat) = (w, h, format);
            if (sws == null)
            {
                error = "the picture's pixel format cannot be converted";
                FFmpeg.av_frame_unref(frame);
                return false;
            }
        }
        // For a picture 4 wide and 3 high the stride is 16; writing starts at byte 32, then goes
        // to 16 and 0.
        int stride = Width * 4;
        fixed (byte* dst = rgba)
        {
            // Written from the last row up with a negative stride, so the first row in memory is the bottom one.
            var rows = stackalloc byte*[4] { dst + (long)(Height - 1) * stride, null, null, null };
            var strides = stackalloc int[4] { -stride, 0, 0, 0 };
            FFmpeg.sws_scale(sws, (byte**)((byte*)frame + FFmpeg.FrameData), (int*)((byte*)frame + FFmpeg.FrameLinesize), 0, h, rows, strides);
        }
        long pts = FFmpeg.Read<long>(frame, FFmpeg.FrameBestEffortTimestamp);
        // Without a timestamp the time comes from the count: with 75 pictures given before it, at
        // 25 per second, this one is at 3 s.
        seconds = pts != FFmpeg.NoPts && timeBase > 0 ? pts * timeBase : decoded / FrameRate;
        decoded++;
        FFmpeg.av_frame_unref(frame);
        return true;
    }

    /// <summary>
    /// Decodes the whole sound stream as interleaved 16-bit PCM of <see cref="Channels"/> channels at
    /// <see cref="SampleRate"/>, up to <paramref name="maxFrames"/> sample frames (what lies past them is left out and
    /// said in <paramref name="warning"/>).
    /// </summary>
    public short[]? ReadAllSound(long maxFrames, out string? error, out string? warning)
    {
        warning = null;
        if (mediaType != FFmpeg.MediaTypeAudio)
            throw new InvalidOperationException("not a sound decoder");
        // Only a starting capacity: 10 s of stereo at 48,000 Hz gives 964,096 values, or fewer if
        // maxFrames sets the lower limit.
        var pcm = new List<short>((int)Math.Min(maxFrames * Channels, Math.Max(1, Duration) * SampleRate * Channels + 4096));
        var outLayout = stackalloc byte[FFmpeg.ChLayoutSize];
        FFmpeg.av_channel_layout_default(outLayout, Channels);
        short[] chunk = new short[4096 * 2];
        var outputs = stackalloc byte*[1];
        try
        {
            while (NextFrame(out error))
            {
                int samples = FFmpeg.Read<int>(frame, FFmpeg.FrameNbSamples);
                int rate = FFmpeg.Read<int>(frame, FFmpeg.FrameSampleRate);
                int format = FFmpeg.Read<int>(frame, FFmpeg.FrameFormat);
                int inChannels = FFmpeg.Read<int>(frame, FFmpeg.FrameChLayout + FFmpeg.ChLayoutNbChannels);
                // The converter is set up once for SampleRate, so a frame at another rate is
                // refused; the cap of 1,048,576 samples bounds the chunk allocated below.
                if (samples < 0 || samples > 1 << 20 || rate != SampleRate || inChannels < 1 || inChannels > MaxChannels)
                {
                    FFmpeg.av_frame_unref(frame);
                    error = "the sound stream changes its rate or channels, or has a frame out of bounds";
                    return null;
                }
                if (swr == null)
                {
                    void* s = null;
                    int r = FFmpeg.swr_alloc_set_opts2(&s, outLayout, FFmpeg.SampleFormatS16, SampleRate, (byte*)frame + FFmpeg.FrameChLayout, format, rate, 0, null);
                    if (r < 0 || s == null || FFmpeg.swr_init(s) < 0)
                    {
                        FFmpeg.swr_free(&s);
                        FFmpeg.av_frame_unref(frame);
                        error = "the sound's sample format cannot be converted";
                        return null;
                    }
                    swr = s;
                }
                // Input and output rates are equal, so samples would nearly do; the extra 256
                // leave room for some the converter held back.
                int room = samples + 256;
                if (chunk.Length < room * Channels)
                    chunk = new short[room * Channels];
                int got;
                fixed (short* c = chunk)
                {
                    outputs[0] = (byte*)c;
                    // The extended pointer array is used because the frame's fixed one has just
                    // eight entries, too few for planar sound with more channels.
                    got = FFmpeg.swr_convert(swr, outputs, room, (byte**)FFmpeg.Read<nint>(frame, FFmpeg.FrameExtendedData), samples);
                }
                FFmpeg.av_frame_unref(frame);
                if (got < 0)
                {
                    error = "the sound does not convert";
                    return null;
                }
                if (!Append(pcm, chunk, got, maxFrames))
                {
                    warning = $"the sound is cut off after {maxFrames / (double)SampleRate:0.#} s";
                    return pcm.ToArray();
                }
            }
            // NextFrame returns false at the end and on failure alike; error tells them apart, and
            // a failure discards the sound decoded so far.
            if (error != null)
                return null;
            // A null input makes the converter give out samples it still holds. If no frame was
            // decoded there is no converter, and the result is empty.
            if (swr != null)
            {
                int got;
                fixed (short* c = chunk)
                {
                    outputs[0] = (byte*)c;
                    got = FFmpeg.swr_convert(swr, outputs, chunk.Length / Channels, null, 0);
                }
                if (got > 0 && !Append(pcm, chunk, got, maxFrames))
                    warning = $"the sound is cut off after {maxFrames / (double)SampleRate:0.#} s";
            }
            return pcm.ToArray();
        }
        finally
        {
            FFmpeg.av_channel_layout_uninit(outLayout);
        }
    }

    /// <summary>
    /// Adds frames up to the limit and returns false if some were left out: with maxFrames 100 and
    /// 90 present, 30 new frames add 10. Filling it exactly returns true.
    /// </summary>
    bool Append(List<short> pcm, short[] chunk, int frames, long maxFrames)
    {
        long have = pcm.Count / Channels;
        long take = Math.Min(frames, maxFrames - have);
        for (int i = 0; i < take * Channels; i++)
            pcm.Add(chunk[i]);
        return take == frames;
    }

    /// <summary>Goes back to (at most) the given time; the next picture is the first one at or after the key frame before it.</summary>
    public bool Seek(double seconds)
    {
        // Seconds become ticks: 2.5 s at 1/90000 is 225,000. Negative times become 0.
        long ts = timeBase > 0 ? (long)(Math.Max(0, seconds) / timeBase) : 0;
        int r = FFmpeg.av_seek_frame(fmt, streamIndex, ts, FFmpeg.SeekBackward);
        // Drops frames from the old position and ends the draining state, so the codec accepts
        // packets again after the end was reached.
        FFmpeg.avcodec_flush_buffers(codec);
        drained = false;
        flushed = false;
        // An estimate from the requested time: 3 s at 25 pictures per second is 75.
        decoded = FrameRate > 0 ? (long)(seconds * FrameRate) : 0;
        return r >= 0;
    }

    /// <summary>
    /// The container is closed before the reader it reads through, and the handle goes last because
    /// the callbacks resolve it. Pointers are cleared as they are freed, so a second call does
    /// nothing.
    /// </summary>
    public void Dispose()
    {
        if (sws != null)
            FFmpeg.sws_freeContext(sws);
        sws = null;
        if (swr != null)
        {
            void* s = swr;
            FFmpeg.swr_free(&s);
            swr = null;
        }
        if (frame != null)
        {
            void* f = frame;
            FFmpeg.av_frame_free(&f);
            frame = null;
        }
        if (packet != null)
        {
            void* p = packet;
            FFmpeg.av_packet_free(&p);
            packet = null;
        }
        if (codec != null)
        {
            void* c = codec;
            FFmpeg.avcodec_free_context(&c);
            codec = null;
        }
        if (fmt != null)
        {
            void* f = fmt;
            FFmpeg.avformat_close_input(&f);
            fmt = null;
        }
        if (io != null)
        {
            // The reader and its buffer are ours to free (FFmpeg may have swapped the buffer for a bigger one).
            FFmpeg.av_freep((byte*)io + FFmpeg.IoContextBuffer);
            void* i = io;
            FFmpeg.avio_context_free(&i);
            io = null;
        }
        if (handle.IsAllocated)
            handle.Free();
    }

    [UnmanagedCallersOnly]
    static int ReadPacket(void* opaque, byte* buffer, int size)
    {
        try
        {
            var s = (Stream)GCHandle.FromIntPtr((nint)opaque).Target!;
            // Fewer bytes than size are fine, but a read of 0 has to be reported as ErrorEof,
            // which is how FFmpeg learns of the end.
            int n = s.Read(new Span<byte>(buffer, size));
            return n == 0 ? FFmpeg.ErrorEof : n;
        }
        catch (Exception)
        {
            // Nothing may unwind into FFmpeg: a failed read is an I/O error to it.
            return FFmpeg.ErrorIO;
        }
    }

    [UnmanagedCallersOnly]
    static long SeekStream(void* opaque, long offset, int whence)
    {
        try
        {
            var s = (Stream)GCHandle.FromIntPtr((nint)opaque).Target!;
            // A question about the size, answered without moving the stream.
            if ((whence & FFmpeg.SeekSize) != 0)
                return s.Length;
            // The low two bits hold the C origins 0, 1 and 2 for start, current and end; the mask
            // drops FFmpeg's extra flags.
            var origin = (whence & 3) switch
            {
                1 => SeekOrigin.Current,
                2 => SeekOrigin.End,
                _ => SeekOrigin.Begin,
            };
            return s.Seek(offset, origin);
        }
        catch (Exception)
        {
            return -1;
        }
    }
}

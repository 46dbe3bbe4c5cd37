/*
 * Assembles an AVI in memory from the inside out, since each block states its size before its
 * data: first the picture and sound chunks with their index entries, then the stream headers, then
 * the enclosing lists and the RIFF header. Chunk and List write the sized blocks, and Build
 * collects the fields of one header into bytes. The output depends only on the arguments, so a
 * test can work out the colour or tone to expect at a given frame.
 */
using System.Text;

namespace Engine.Tests.Video;

/// <summary>
/// Writes small AVI files of uncompressed pictures (24-bit, bottom-up) and 16-bit PCM sound, so the tests make their
/// own clips: frame i is one colour from the palette with a black band over its top four rows (to tell up from
/// down), the sound a sine tone.
/// </summary>
public static class TestAvi
{
    /// <summary>
    /// Repeats after six frames, so frame 7 is green again. Stored as red, green, blue; Make swaps
    /// to the file's blue, green, red.
    /// </summary>
    public static readonly (byte R, byte G, byte B)[] Palette = [(255, 0, 0), (0, 255, 0), (0, 0, 255), (255, 255, 0), (255, 0, 255), (0, 255, 255)];

    /// <summary>An AVI of <paramref name="frames"/> pictures at <paramref name="fps"/>; with a tone when <paramref name="toneHz"/> is above 0.</summary>
    public static byte[] Make(int width, int height, int frames, int fps, float toneHz = 0, int sampleRate = 44100, int channels = 2)
    {
        // Bitmap rows are padded to 4 bytes. At 3 bytes a pixel, a width divisible by 4 needs no
        // padding, and the row arithmetic below relies on that.
        if (width % 4 != 0)
            throw new ArgumentException("width must be a multiple of 4", nameof(width));
        bool sound = toneHz > 0;
        int frameBytes = width * height * 3;
        // Rounds down: 44100 at 30 fps gives exactly 1470, but at 24 fps gives 1837 for 1837.5,
        // leaving the sound 12 samples short each second.
        int samplesPerFrame = sampleRate / fps;
        int blockAlign = 2 * channels;
        int soundFrames = samplesPerFrame * frames;
        var movi = new MemoryStream();
        var index = new List<(string Id, int Offset, int Size)>();
        // Runs on across frames, so the sine keeps its phase where one sound chunk meets the next.
        long sampleAt = 0;
        for (int f = 0; f < frames; f++)
        {
            var (r, g, b) = Palette[f % Palette.Length];
            var pic = new byte[frameBytes];
            // Rows are stored bottom-up: the last four rows of the file are the top of the picture.
            int band = width * 3 * Math.Max(0, height - 4);
            // Bytes past the band stay zero, which is black. A 16 by 16 frame colours 576 of its
            // 768 bytes; at a height of 4 or less the whole frame is black.
            for (int i = 0; i < band; i += 3)
                (pic[i], pic[i + 1], pic[i + 2]) = (b, g, r);
            // Index offsets count from the "movi" tag, which this stream does not hold yet, hence
            // the 4. The entry must be added before the chunk is written, while the length is
            // still the chunk's start.
            index.Add(("00dc", (int)movi.Length + 4, pic.Length));
            Chunk(movi, "00dc", pic);
            if (sound)
            {
                var pcm = new byte[samplesPerFrame * blockAlign];
                for (int s = 0; s < samplesPerFrame; s++, sampleAt++)
                {
                    // A peak of 16000 stays within the range of a short. The same value goes to
                    // each channel.
                    short v = (short)(MathF.Sin(2 * MathF.PI * toneHz * sampleAt / sampleRate) * 16000);
                    for (int c = 0; c < channels; c++)
                        BitConverter.TryWriteBytes(pcm.AsSpan((s * channels + c) * 2), v);
                }
                index.Add(("01wb", (int)movi.Length + 4, pcm.Length));
                Chunk(movi, "01wb", pcm);
            }
        }

        var strlVideo = new MemoryStream();
        Chunk(strlVideo, "strh", Build(w =>
        {
            w.Write(Encoding.ASCII.GetBytes("vids"));
            w.Write(Encoding.ASCII.GetBytes("DIB "));
            w.Write(0u); w.Write((ushort)0); w.Write((ushort)0); w.Write(0u);
            // Scale 1 and rate fps: players divide rate by scale to get the frame rate, and the
            // length is in frames.
            w.Write(1u); w.Write((uint)fps); w.Write(0u); w.Write((uint)frames);
            w.Write((uint)frameBytes); w.Write(uint.MaxValue); w.Write(0u);
            w.Write((short)0); w.Write((short)0); w.Write((short)width); w.Write((short)height);
        }));
        Chunk(strlVideo, "strf", Build(w =>
        {
            // A positive height declares the rows bottom-up, matching how the pictures are filled.
            w.Write(40u); w.Write(width); w.Write(height); w.Write((ushort)1); w.Write((ushort)24);
            w.Write(0u); w.Write((uint)frameBytes); w.Write(0); w.Write(0); w.Write(0u); w.Write(0u);
        }));
        var hdrl = new MemoryStream();
        Chunk(hdrl, "avih", Build(w =>
        {
            w.Write((uint)(1000000 / fps)); w.Write(0u); w.Write(0u); w.Write(0x10u);
            // The stream count has to match the number of "strl" lists added below.
            w.Write((uint)frames); w.Write(0u); w.Write(sound ? 2u : 1u); w.Write((uint)frameBytes);
            w.Write((uint)width); w.Write((uint)height); w.Write(0u); w.Write(0u); w.Write(0u); w.Write(0u);
        }));
        // The order of these lists numbers the streams: video first as 00, sound second as 01, as
        // the chunk ids "00dc" and "01wb" require.
        List(hdrl, "strl", strlVideo.ToArray());
        if (sound)
        {
            var strlSound = new MemoryStream();
            Chunk(strlSound, "strh", Build(w =>
            {
                w.Write(Encoding.ASCII.GetBytes("auds"));
                w.Write(0u);
                w.Write(0u); w.Write((ushort)0); w.Write((ushort)0); w.Write(0u);
                // Rate over scale is bytes per second over bytes per block, which comes to the
                // sample rate; the length therefore counts blocks, not bytes.
                w.Write((uint)blockAlign); w.Write((uint)(sampleRate * blockAlign)); w.Write(0u); w.Write((uint)soundFrames);
                w.Write((uint)(samplesPerFrame * blockAlign)); w.Write(uint.MaxValue); w.Write((uint)blockAlign);
                w.Write(0L);
            }));
            Chunk(strlSound, "strf", Build(w =>
            {
                w.Write((ushort)1); w.Write((ushort)channels); w.Write((uint)sampleRate); w.Write((uint)(sampleRate * blockAlign));
                w.Write((ushort)blockAlign); w.Write((ushort)16); w.Write((ushort)0);
            }));
            List(hdrl, "strl", strlSound.ToArray());
        }

        var body = new MemoryStream();
        body.Write(Encoding.ASCII.GetBytes("AVI "));
        List(body, "hdrl", hdrl.ToArray());
        List(body, "movi", movi.ToArray());
        Chunk(body, "idx1", Build(w =>
        {
            foreach (var (id, offset, size) in index)
            {
                w.Write(Encoding.ASCII.GetBytes(id));
                w.Write(0x10u);
                w.Write((uint)offset);
                w.Write((uint)size);
            }
        }));
        var file = new MemoryStream();
        file.Write(Encoding.ASCII.GetBytes("RIFF"));
        // Covers everything after this field, including the "AVI " tag, but not the 8 bytes of
        // "RIFF" and the size itself.
        file.Write(BitConverter.GetBytes((uint)body.Length));
        // CopyTo starts at the current position, which is at the end after writing; without the
        // rewind nothing would be copied.
        body.Position = 0;
        body.CopyTo(file);
        return file.ToArray();
    }

    static byte[] Build(Action<BinaryWriter> write)
    {
        var m = new MemoryStream();
        // Disposing the writer flushes it before the bytes are taken, and leaveOpen keeps the
        // stream usable for that.
        using (var w = new BinaryWriter(m, Encoding.ASCII, leaveOpen: true))
            write(w);
        return m.ToArray();
    }

    static void Chunk(Stream s, string id, byte[] data)
    {
        s.Write(Encoding.ASCII.GetBytes(id));
        s.Write(BitConverter.GetBytes((uint)data.Length));
        s.Write(data);
        // Chunks start at even offsets, so odd data gets a pad byte that the size leaves out: 3
        // bytes of data take 8 + 3 + 1 = 12.
        if (data.Length % 2 == 1)
            s.WriteByte(0);
    }

    static void List(Stream s, string kind, byte[] data)
    {
        s.Write(Encoding.ASCII.GetBytes("LIST"));
        // The size includes the 4-byte kind. No padding is needed, as the data passed in is made
        // of chunks and lists of even length.
        s.Write(BitConverter.GetBytes((uint)(data.Length + 4)));
        s.Write(Encoding.ASCII.GetBytes(kind));
        s.Write(data);
    }
}

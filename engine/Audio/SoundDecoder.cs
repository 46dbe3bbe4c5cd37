/*
 * Turns WAV or Ogg Vorbis bytes held in memory into interleaved 16-bit samples, and writes such
 * samples back out as a WAV file. Decode looks at the first four bytes and hands the whole input
 * to DecodeOgg or DecodeWav. Both end in a SoundAsset with the channel count, rate and
 * little-endian samples, and both accept 1 to 8 channels at 1000 to 384000 Hz. Float input of
 * either kind passes through FloatToPcm, so it is scaled and clipped alike. No state is kept
 * between calls.
 */
using System.Buffers.Binary;
using NVorbis;

namespace Vexa.Audio;

/// <summary>
/// WAV (PCM 8/16/24/32-bit, 32-bit float) and Ogg Vorbis to interleaved 16-bit PCM. Everything here comes from
/// outside (files, bundles, web replies): chunk sizes and offsets are checked against the bytes held, and the
/// decoded size against <see cref="MaxSamples"/>, before anything is allocated. Failures throw
/// <see cref="InvalidDataException"/> with the reason.
/// </summary>
public static class SoundDecoder
{
    /// <summary>Largest number of samples (frames × channels) a decoded sound may hold: 64 MiB of 16-bit PCM.</summary>
    public const int MaxSamples = 32 * 1024 * 1024;

    /// <summary>
    /// Walks the chunks first and judges the format only after the loop, so fmt and data may come
    /// in either order and other chunks are skipped. A repeated fmt chunk replaces the earlier one,
    /// while only the first data chunk counts.
    /// </summary>
    public static SoundAsset DecodeWav(ReadOnlySpan<byte> b)
    {
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        bool haveFormat = false, haveData = false;
        int p = 12;
        // A chunk header takes 8 bytes, so fewer bytes than that at the end are ignored.
        while (p <= b.Length - 8)
        {
            var id = b.Slice(p, 4);
            // Read as unsigned into a long, so a size of 2 GiB or more stays positive and is
            // caught by the next check.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(b[(p + 4)..]);
            // A data chunk whose size was never patched (streamed writers) runs to the end of the file.
            if (size > b.Length - p - 8)
            {
                if (!id.SequenceEqual("data"u8))
                    throw new InvalidDataException("a WAV chunk runs past the end of the file");
                // The shortened size reaches exactly to the end, which makes this the last chunk
                // read and keeps the int casts below in range.
                size = b.Length - p - 8;
            }
            var chunk = b.Slice(p + 8, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16)
                    throw new InvalidDataException("WAV fmt chunk is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                // 0xFFFE marks the extensible layout, where the real format code is the first two
                // bytes of the sub-format at offset 24; 26 bytes are needed to read it.
                if (format == 0xFFFE && size >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8) && !haveData)
            {
                data = chunk;
                haveData = true;
            }
            // Chunks are padded to an even length and the pad byte is not in the size: a size of 5
            // advances 8 + 5 + 1 = 14.
            p += 8 + (int)size + (int)(size & 1);
        }
        if (!haveFormat || !haveData)
            throw new InvalidDataException("WAV without a fmt and a data chunk");
        // This must come before the frame count below, which divides by the channel count.
        if (channels is < 1 or > 8 || rate is < 1000 or > 384000)
            throw new InvalidDataException($"WAV with {channels} channels at {rate} Hz is not supported");
        if (!((format == 1 && bits is 8 or 16 or 24 or 32) || (format == 3 && bits == 32)))
            throw new InvalidDataException($"WAV format {format} with {bits} bits is not supported (PCM 8/16/24/32, float 32)");
        int bytesPer = bits / 8;
        // Integer division drops a partial last frame: 10 bytes of 16-bit stereo give 10 / 4 = 2
        // frames, so 4 samples.
        long frames = data.Length / (bytesPer * channels);
        long samples = frames * channels;
        if (samples > MaxSamples)
            throw new InvalidDataException($"WAV of {samples} samples is larger than {MaxSamples}");
        var pcm = new byte[samples * 2];
        for (int i = 0; i < samples; i++)
        {
            var s = data.Slice(i * bytesPer, bytesPer);
            // 8-bit WAV is unsigned around 128, so 0 becomes -32768 and 255 becomes 32512. The 24
            // and 32-bit cases keep the top 16 bits and drop the rest without rounding.
            short v = (format, bits) switch
            {
                (1, 8) => (short)((s[0] - 128) << 8),
                (1, 16) => BinaryPrimitives.ReadInt16LittleEndian(s),
                (1, 24) => (short)(s[1] | (s[2] << 8)),
                (1, 32) => (short)(BinaryPrimitives.ReadInt32LittleEndian(s) >> 16),
                _ => FloatToPcm(BinaryPrimitives.ReadSingleLittleEndian(s)),
            };
            BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(i * 2), v);
        }
        return new SoundAsset(channels, rate, pcm);
    }

    public static SoundAsset DecodeOgg(ReadOnlyMemory<byte> bytes)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes.ToArray(), writable: false), closeOnDispose: true);
            int channels = reader.Channels;
            int rate = reader.SampleRate;
            if (channels is < 1 or > 8 || rate is < 1000 or > 384000)
                throw new InvalidDataException($"Ogg with {channels} channels at {rate} Hz is not supported");
            var output = new MemoryStream();
            var buffer = new float[4096 * channels];
            var pcm = new byte[buffer.Length * 2];
            long total = 0;
            int n;
            // n counts single values over all channels, not frames, so it compares directly with
            // MaxSamples.
            while ((n = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                total += n;
                // The length is not known up front, so the running total is checked before each
                // block is added to the output.
                if (total > MaxSamples)
                    throw new InvalidDataException($"Ogg of more than {MaxSamples} samples");
                for (int i = 0; i < n; i++)
                    BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(i * 2), FloatToPcm(buffer[i]));
                output.Write(pcm, 0, n * 2);
            }
            // A stream cut inside a frame leaves a partial frame; drop it.
            int frameBytes = 2 * channels;
            // GetBuffer avoids a copy but may be longer than what was written, hence the slice.
            return new SoundAsset(channels, rate, output.GetBuffer().AsMemory(0, (int)(output.Length / frameBytes * frameBytes)));
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            // The filter lets the size and format errors above through unchanged; a decoder
            // failure is wrapped so callers handle one exception type.
            throw new InvalidDataException($"not a readable Ogg Vorbis stream: {e.Message}", e);
        }
    }

    /// <summary>Decodes by the container's signature: "RIFF" for WAV, "OggS" for Ogg Vorbis.</summary>
    public static SoundAsset Decode(ReadOnlyMemory<byte> bytes)
    {
        var s = bytes.Span;
        if (s.Length >= 4 && s[..4].SequenceEqual("OggS"u8))
            return DecodeOgg(bytes);
        // Empty, short or unknown input also lands here and is refused by the RIFF check.
        return DecodeWav(s);
    }

    /// <summary>The sound as a 16-bit PCM WAV file.</summary>
    public static byte[] EncodeWav(SoundAsset sound)
    {
        ArgumentNullException.ThrowIfNull(sound);
        var pcm = sound.Pcm16.Span;
        var b = new byte[44 + pcm.Length];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own 8-byte header: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + pcm.Length);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)sound.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), sound.SampleRate);
        // Bytes per second, such as 44100 * 2 * 2 = 176400 for 44.1 kHz stereo.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), sound.SampleRate * sound.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(sound.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), pcm.Length);
        pcm.CopyTo(b.AsSpan(44));
        return b;
    }

    /// <summary>
    /// 1 maps to 32767 and -1 to -32767; louder values are clipped rather than wrapped, so 2 gives
    /// 65534 and then 32767.
    /// </summary>
    public static short FloatToPcm(float v) => (short)Math.Clamp((int)MathF.Round(v * 32767f), -32768, 32767);
}

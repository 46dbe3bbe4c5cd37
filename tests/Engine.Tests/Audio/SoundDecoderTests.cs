/*
 * Checks sound decoding against WAV files that Wav assembles in memory, so each test can set a
 * single header field wrong and leave the rest valid. The known-answer tests compare samples and
 * frame counts, the refusal tests expect InvalidDataException, and the last test feeds randomly
 * damaged files through the same entry point. InvalidDataException is the one failure accepted for
 * bad input.
 */
using System.Buffers.Binary;
using CsCheck;
using Vexa.Audio;

namespace Engine.Tests.Audio;

/// <summary>WAV and Ogg decoding of outside bytes: formats read right, bad headers refused with a reason, never more allocated than checked.</summary>
public sealed class SoundDecoderTests
{
    /// <summary>
    /// Builds a RIFF header, a fmt chunk and a data chunk. Bytes 28 to 33 are left zero, so the
    /// decoder gets no byte rate or block alignment from these files. A fmtSize below 16 would let
    /// the data chunk overwrite the bits field at offset 34. Passing dataSize makes the header
    /// disagree with the real data length.
    /// </summary>
    internal static byte[] Wav(int channels, int rate, int bits, int format, byte[] data, int? dataSize = null, int fmtSize = 16)
    {
        var b = new byte[12 + 8 + fmtSize + 8 + data.Length];
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), b.Length - 8);
        "WAVE"u8.CopyTo(b.AsSpan(8));
        "fmt "u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), fmtSize);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), (short)bits);
        int p = 20 + fmtSize;
        "data"u8.CopyTo(b.AsSpan(p));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(p + 4), dataSize ?? data.Length);
        data.CopyTo(b.AsSpan(p + 8));
        return b;
    }

    /// <summary>
    /// Samples are little-endian. Eight-bit WAV is unsigned around 128, so 0xFF becomes 127
    /// &lt;&lt; 8 and 0x00 becomes -32768. The 24 and 32 bit integers keep their top 16 bits,
    /// 0x4000 = 16384. Format 3 is float: 0x3F000000 is 0.5, or half of full scale, and the
    /// tolerance of 1 allows for scaling and rounding.
    /// </summary>
    [Theory]
    [InlineData(1, 8, new byte[] { 0xFF, 0x00 }, new short[] { 127 << 8, -32768 })]
    [InlineData(1, 16, new byte[] { 0x00, 0x40, 0x00, 0xC0 }, new short[] { 16384, -16384 })]
    [InlineData(1, 24, new byte[] { 0x00, 0x00, 0x40 }, new short[] { 16384 })]
    [InlineData(1, 32, new byte[] { 0x00, 0x00, 0x00, 0x40 }, new short[] { 16384 })]
    [InlineData(3, 32, new byte[] { 0x00, 0x00, 0x00, 0x3F }, new short[] { 16384 })]
    public void Wav_formats_decode_to_16_bit(int format, int bits, byte[] data, short[] expected)
    {
        var clip = AudioClip.Decode(Wav(1, 8000, bits, format, data), "w");
        Assert.Equal(expected.Length, clip.Samples);
        for (int i = 0; i < expected.Length; i++)
            Assert.InRange(clip.Data[i], expected[i] - 1, expected[i] + 1);
        Assert.Equal(8000, clip.Frequency);
    }

    [Theory]
    [InlineData(0, 8000, 16, 1, "channels")]
    [InlineData(1, 0, 16, 1, "Hz")]
    [InlineData(1, 8000, 12, 1, "not supported")]
    [InlineData(1, 8000, 16, 2, "not supported")]
    public void Bad_wav_headers_are_refused_with_the_reason(int channels, int rate, int bits, int format, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => SoundDecoder.DecodeWav(Wav(channels, rate, bits, format, new byte[4])));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_chunk_past_the_end_is_refused_but_an_unpatched_data_size_runs_to_the_end()
    {
        // A size of -1 reads as 0xFFFFFFFF when unsigned. The decoder takes the 8 bytes that are
        // there, which makes 4 mono 16-bit frames.
        var wav = Wav(1, 8000, 16, 1, new byte[8], dataSize: -1);
        Assert.Equal(4, SoundDecoder.DecodeWav(wav).FrameCount);
        var badFmt = Wav(1, 8000, 16, 1, new byte[8]);
        // The fmt chunk now claims 1 << 30 bytes in a 52-byte file, which must be refused rather
        // than cut to fit.
        BinaryPrimitives.WriteInt32LittleEndian(badFmt.AsSpan(16), 1 << 30);
        Assert.Throws<InvalidDataException>(() => SoundDecoder.DecodeWav(badFmt));
        Assert.Throws<InvalidDataException>(() => SoundDecoder.Decode("OggS not really"u8.ToArray()));
        Assert.Throws<InvalidDataException>(() => SoundDecoder.Decode("MP3?"u8.ToArray()));
    }

    [Fact]
    public void Arbitrary_bytes_decode_or_are_refused_cleanly()
    {
        var valid = Wav(2, 22050, 16, 1, new byte[64]);
        // An even tail length changes one byte of the valid file. An odd one cuts the file before
        // that byte and appends the tail, so value plays no part there.
        Gen.Byte.Array[0, 200].Select(Gen.Int[0, valid.Length - 1], Gen.Byte, (tail, at, value) =>
        {
            var b = (byte[])valid.Clone();
            b[at] = value;
            return tail.Length % 2 == 0 ? b : [.. b.AsSpan(0, at), .. tail];
        }).Sample(bytes =>
        {
            try
            {
                var sound = SoundDecoder.Decode(bytes);
                // Ties the output length to the input size, so a damaged header can't yield a
                // result far larger than its file.
                Assert.True(sound.Pcm16.Length <= Math.Max(bytes.Length * 2, 0));
            }
            catch (InvalidDataException)
            {
            }
        }, iter: 2000);
    }
}

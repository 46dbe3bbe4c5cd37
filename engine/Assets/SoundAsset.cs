/*
 * Holds PCM audio and moves it to and from a bundle payload. Encode writes a version byte, the
 * format and the samples; Decode reads them in the same order and keeps a slice of the payload
 * rather than a copy, until ReleaseData drops that view.
 */
using Vexa.Assets;

namespace Vexa;

/// <summary>Decoded sound: interleaved signed 16-bit little-endian samples.</summary>
public sealed class SoundAsset : Asset
{
    public const string Tag = "sound";

    ReadOnlyMemory<byte> pcm;

    public SoundAsset(int channels, int sampleRate, ReadOnlyMemory<byte> pcm16)
    {
        if (channels is < 1 or > 8)
            throw new ArgumentOutOfRangeException(nameof(channels));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (pcm16.Length % (2 * channels) != 0)
            throw new ArgumentException("partial sample frame", nameof(pcm16));
        Channels = channels;
        SampleRate = sampleRate;
        pcm = pcm16;
    }

    public override string TypeTag => Tag;

    public int Channels { get; }

    public int SampleRate { get; }

    public ReadOnlyMemory<byte> Pcm16 => pcm;

    /// <summary>
    /// A frame is one 2-byte sample per channel: 192,000 stereo bytes make 48,000 frames, one
    /// second at 48 kHz. After ReleaseData this is 0.
    /// </summary>
    public int FrameCount => pcm.Length / (2 * Channels);

    public double Duration => (double)FrameCount / SampleRate;

    public byte[] Encode()
    {
        var w = new PayloadWriter();
        w.Byte(1);
        w.I32(Channels);
        w.I32(SampleRate);
        w.Bytes(pcm.Span);
        return w.ToArray();
    }

    public static SoundAsset Decode(ReadOnlyMemory<byte> payload)
    {
        var r = new PayloadReader(payload.Span);
        if (r.Byte() != 1)
            throw new BundleFormatException("unknown sound version");
        int channels = r.I32();
        int rate = r.I32();
        int length = r.I32();
        int start = r.Position;
        // The channel test comes first because the modulo would divide by zero for 0 channels.
        // Checking here reports bad data as BundleFormatException instead of the constructor's
        // argument errors.
        if (channels is < 1 or > 8 || rate <= 0 || length < 0 || length % (2 * channels) != 0 || r.Remaining != length)
            throw new BundleFormatException("sound header is inconsistent");
        return new SoundAsset(channels, rate, payload.Slice(start, length));
    }

    protected override void ReleaseData() => pcm = ReadOnlyMemory<byte>.Empty;
}

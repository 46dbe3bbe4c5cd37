using System.Runtime.InteropServices;

namespace Vexa.Audio;

/// <summary>
/// A decoded sound the sources play: interleaved 16-bit samples of 1 to 8 channels (sources hear the first two).
/// Made from a bundle's sound, a WAV or Ogg file, or a web reply. Unloading its audio data (or destroying it)
/// drops the samples; a source that is playing it keeps the samples it started with until it stops.
/// </summary>
public sealed class AudioClip : VexaObject
{
    short[] data;

    AudioClip(string name, int channels, int frequency, short[] samples)
    {
        Name = name;
        Channels = channels;
        Frequency = frequency;
        data = samples;
        Samples = samples.Length / channels;
    }

    /// <summary>Channels of the source material.</summary>
    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Length in sample frames; kept after the data is unloaded.</summary>
    public int Samples { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples / Frequency;

    /// <summary>False once the audio data was unloaded or the clip destroyed.</summary>
    public bool HasAudioData => data.Length > 0 || Samples == 0;

    /// <summary>The interleaved samples; empty once unloaded.</summary>
    internal short[] Data => data;

    public static AudioClip FromSound(SoundAsset sound, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(sound);
        var samples = MemoryMarshal.Cast<byte, short>(sound.Pcm16.Span).ToArray();
        if (!BitConverter.IsLittleEndian)
        {
            for (int i = 0; i < samples.Length; i++)
                samples[i] = System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(samples[i]);
        }
        return new AudioClip(name ?? sound.Name, sound.Channels, sound.SampleRate, samples);
    }

    /// <summary>A clip from WAV or Ogg Vorbis bytes (by their signature); throws <see cref="InvalidDataException"/> with the reason.</summary>
    public static AudioClip Decode(ReadOnlyMemory<byte> bytes, string name) => FromSound(SoundDecoder.Decode(bytes), name);

    /// <summary>A clip of the given interleaved samples in -1..1.</summary>
    public static AudioClip Create(string name, int channels, int frequency, ReadOnlySpan<float> samples)
    {
        if (channels is < 1 or > 8)
            throw new ArgumentOutOfRangeException(nameof(channels));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        if (samples.Length % channels != 0)
            throw new ArgumentException("partial sample frame", nameof(samples));
        var data = new short[samples.Length];
        for (int i = 0; i < data.Length; i++)
            data[i] = SoundDecoder.FloatToPcm(samples[i]);
        return new AudioClip(name, channels, frequency, data);
    }

    /// <summary>A clip of interleaved 16-bit samples, taken as they are (no copy).</summary>
    public static AudioClip FromPcm16(string name, int channels, int frequency, short[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 8)
            throw new ArgumentOutOfRangeException(nameof(channels));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        if (samples.Length % channels != 0)
            throw new ArgumentException("partial sample frame", nameof(samples));
        return new AudioClip(name, channels, frequency, samples);
    }

    /// <summary>Drops the samples; the clip keeps its length and format.</summary>
    public void UnloadAudioData() => data = [];

    protected override void OnAssetDestroyed() => data = [];

    public override string ToString() => $"{Name} ({Channels} ch, {Frequency} Hz, {Length:0.###} s)";
}

using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using NVorbis;

namespace Vexa.Tools.Importers;

/// <summary>WAV and Ogg Vorbis to 16-bit PCM, and generated tones.</summary>
static class Sounds
{
    public static SoundAsset DecodeWav(byte[] b, string file)
    {
        if (b.Length < 12 || Encoding.ASCII.GetString(b, 0, 4) != "RIFF" || Encoding.ASCII.GetString(b, 8, 4) != "WAVE")
            throw new BuildException($"{file}: not a RIFF WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        bool haveData = false;
        int p = 12;
        while (p + 8 <= b.Length)
        {
            string id = Encoding.ASCII.GetString(b, p, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(p + 4));
            if (size < 0 || p + 8 + (long)size > b.Length)
                size = b.Length - p - 8; // tolerate a data chunk whose size was never patched
            var chunk = b.AsSpan(p + 8, size);
            if (id == "fmt " && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                if (format == 0xFFFE && size >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
            }
            else if (id == "data")
            {
                data = chunk;
                haveData = true;
            }
            p += 8 + size + (size & 1);
        }
        if (!haveData || channels is < 1 or > 8 || rate <= 0)
            throw new BuildException($"{file}: WAV without a usable fmt and data chunk");
        int bytesPer = bits / 8;
        if (!((format == 1 && bits is 8 or 16 or 24 or 32) || (format == 3 && bits == 32)))
            throw new BuildException($"{file}: WAV format {format} with {bits} bits is not supported (PCM 8/16/24/32, float 32)");
        int frames = data.Length / (bytesPer * channels);
        var pcm = new byte[frames * channels * 2];
        for (int i = 0; i < frames * channels; i++)
        {
            var s = data.Slice(i * bytesPer, bytesPer);
            short v = (format, bits) switch
            {
                (1, 8) => (short)((s[0] - 128) << 8),
                (1, 16) => BinaryPrimitives.ReadInt16LittleEndian(s),
                (1, 24) => (short)((s[1]) | (s[2] << 8)),
                (1, 32) => (short)(BinaryPrimitives.ReadInt32LittleEndian(s) >> 16),
                _ => FloatToPcm(BinaryPrimitives.ReadSingleLittleEndian(s)),
            };
            BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(i * 2), v);
        }
        return new SoundAsset(channels, rate, pcm);
    }

    public static SoundAsset DecodeOgg(byte[] bytes, string file)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes), closeOnDispose: true);
            int channels = reader.Channels;
            var output = new MemoryStream();
            var buffer = new float[4096 * channels];
            var pcm = new byte[buffer.Length * 2];
            int n;
            while ((n = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                for (int i = 0; i < n; i++)
                    BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(i * 2), FloatToPcm(buffer[i]));
                output.Write(pcm, 0, n * 2);
            }
            return new SoundAsset(channels, reader.SampleRate, output.ToArray());
        }
        catch (Exception e) when (e is not BuildException)
        {
            throw new BuildException($"{file}: not a readable Ogg Vorbis file: {e.Message}");
        }
    }

    /// <summary>
    /// A generated sound, "NAME.sound.json": {"kind": "tone"|"noise", "frequency", "to" (sweep end),
    /// "duration" (s), "volume", "rate", "seed"} with a short fade in and out.
    /// </summary>
    public static SoundAsset Generate(JsonElement e, string file)
    {
        string kind = AuthoredJson.Str(e, "kind") ?? "tone";
        double f0 = e.TryGetProperty("frequency", out var fv) ? fv.GetDouble() : 440;
        double f1 = e.TryGetProperty("to", out var tv) ? tv.GetDouble() : f0;
        double duration = e.TryGetProperty("duration", out var dv) ? dv.GetDouble() : 0.2;
        double volume = e.TryGetProperty("volume", out var vv) ? vv.GetDouble() : 0.5;
        int rate = e.TryGetProperty("rate", out var rv) ? rv.GetInt32() : 22050;
        if (duration <= 0 || duration > 60 || rate < 8000 || rate > 96000)
            throw new BuildException($"{file}: duration or rate out of range");
        int frames = (int)(duration * rate);
        var pcm = new byte[frames * 2];
        var random = new Random(e.TryGetProperty("seed", out var sv) ? sv.GetInt32() : 1);
        double phase = 0;
        int fade = Math.Min(frames / 4, rate / 200);
        for (int i = 0; i < frames; i++)
        {
            double t = (double)i / frames;
            phase += 2 * Math.PI * (f0 + (f1 - f0) * t) / rate;
            double s = kind switch
            {
                "tone" => Math.Sin(phase),
                "noise" => random.NextDouble() * 2 - 1,
                _ => throw new BuildException($"{file}: unknown sound kind \"{kind}\""),
            };
            double env = Math.Min(1, Math.Min(i, frames - 1 - i) / (double)Math.Max(1, fade));
            BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(i * 2), FloatToPcm((float)(s * volume * env)));
        }
        return new SoundAsset(1, rate, pcm);
    }

    static short FloatToPcm(float v) => (short)Math.Clamp((int)MathF.Round(v * 32767f), -32768, 32767);
}

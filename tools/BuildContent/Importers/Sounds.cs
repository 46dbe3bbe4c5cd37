/*
 * Turns sound sources into SoundAsset values of 16-bit PCM, either by decoding WAV or Ogg bytes or
 * by synthesising mono samples from a JSON description. Decoding is left to SoundDecoder, whose
 * InvalidDataException is rethrown as a BuildException that names the file. Generate handles tones
 * and noise itself and hands the kind "melody" to Melody. Both check their ranges before they
 * allocate the sample buffer, and no state is kept between calls.
 */
using System.Buffers.Binary;
using System.Text.Json;
using Vexa.Audio;

namespace Vexa.Tools.Importers;

/// <summary>WAV and Ogg Vorbis to 16-bit PCM, and generated tones.</summary>
static class Sounds
{
    public static SoundAsset DecodeWav(byte[] b, string file)
    {
        try
        {
            return SoundDecoder.DecodeWav(b);
        }
        catch (InvalidDataException e)
        {
            throw new BuildException($"{file}: {e.Message}");
        }
    }

    public static SoundAsset DecodeOgg(byte[] bytes, string file)
    {
        try
        {
            return SoundDecoder.DecodeOgg(bytes);
        }
        catch (InvalidDataException e)
        {
            throw new BuildException($"{file}: {e.Message}");
        }
    }

    /// <summary>
    /// A generated sound, "NAME.sound.json": {"kind": "tone"|"noise", "frequency", "to" (sweep end),
    /// "duration" (s), "volume", "rate", "seed"} with a short fade in and out.
    /// </summary>
    public static SoundAsset Generate(JsonElement e, string file)
    {
        string kind = AuthoredJson.Str(e, "kind") ?? "tone";
        // Branches off before the other fields are read, because a melody has its own fields,
        // defaults and length limit.
        if (kind == "melody")
            return Melody(e, file);
        double f0 = e.TryGetProperty("frequency", out var fv) ? fv.GetDouble() : 440;
        double f1 = e.TryGetProperty("to", out var tv) ? tv.GetDouble() : f0;
        double duration = e.TryGetProperty("duration", out var dv) ? dv.GetDouble() : 0.2;
        double volume = e.TryGetProperty("volume", out var vv) ? vv.GetDouble() : 0.5;
        int rate = e.TryGetProperty("rate", out var rv) ? rv.GetInt32() : 22050;
        // These limits also bound the buffer: 60 s at 96000 Hz is 5,760,000 frames or 11,520,000
        // bytes, well within an int.
        if (duration <= 0 || duration > 60 || rate < 8000 || rate > 96000)
            throw new BuildException($"{file}: duration or rate out of range");
        int frames = (int)(duration * rate);
        var pcm = new byte[frames * 2];
        // The seed defaults to 1 rather than to a changing value, so noise without a seed repeats
        // the same samples on each call.
        var random = new Random(e.TryGetProperty("seed", out var sv) ? sv.GetInt32() : 1);
        double phase = 0;
        // The fade lasts 5 ms, 110 frames at 22050 Hz, but at most a quarter of the sound, so that
        // the two fades of a very short one don't meet.
        int fade = Math.Min(frames / 4, rate / 200);
        for (int i = 0; i < frames; i++)
        {
            double t = (double)i / frames;
            // Phase is summed step by step, so a sweep from f0 to f1 stays continuous while the
            // frequency changes.
            phase += 2 * Math.PI * (f0 + (f1 - f0) * t) / rate;
            double s = kind switch
            {
                "tone" => Math.Sin(phase),
                "noise" => random.NextDouble() * 2 - 1,
                _ => throw new BuildException($"{file}: unknown sound kind \"{kind}\""),
            };
            // Zero on the first and last frame and 1 between the fades, which avoids clicks; the
            // inner Max prevents division by zero when there are fewer than four frames.
            double env = Math.Min(1, Math.Min(i, frames - 1 - i) / (double)Math.Max(1, fade));
            BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(i * 2), FloatToPcm((float)(s * volume * env)));
        }
        return new SoundAsset(1, rate, pcm);
    }

    /// <summary>
    /// "melody": {"notes": [Hz, ...] (0 = rest), "note" (s each), "volume", "rate"}: soft plucked notes, each with
    /// its octave above, so that a loop of it makes a small tune.
    /// </summary>
    static SoundAsset Melody(JsonElement e, string file)
    {
        if (!e.TryGetProperty("notes", out var notesElement) || notesElement.ValueKind != JsonValueKind.Array)
            throw new BuildException($"{file}: a melody needs \"notes\"");
        var notes = new List<double>();
        foreach (var n in notesElement.EnumerateArray())
            notes.Add(n.GetDouble());
        double note = e.TryGetProperty("note", out var nv) ? nv.GetDouble() : 0.25;
        double volume = e.TryGetProperty("volume", out var vv) ? vv.GetDouble() : 0.3;
        int rate = e.TryGetProperty("rate", out var rv) ? rv.GetInt32() : 22050;
        if (notes.Count == 0 || note <= 0 || notes.Count * note > 120 || rate < 8000 || rate > 96000)
            throw new BuildException($"{file}: melody length or rate out of range");
        int per = (int)(note * rate);
        var pcm = new byte[notes.Count * per * 2];
        for (int k = 0; k < notes.Count; k++)
        {
            double f = notes[k];
            // A rest skips the loop and stays silent, since the new array is already zero.
            for (int i = 0; i < per && f > 0; i++)
            {
                double t = (double)i / rate;
                // Rises over 10 ms, then decays to about 5% (e^-3) by the note's end, whatever its
                // length.
                double env = Math.Min(1, i / (0.01 * rate)) * Math.Exp(-3 * t / note);
                // The octave adds 0.3 to the peak, so dividing by 1.3 keeps the sum within -1 to 1
                // before volume.
                double v = (Math.Sin(2 * Math.PI * f * t) + 0.3 * Math.Sin(4 * Math.PI * f * t)) / 1.3 * volume * env;
                BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan((k * per + i) * 2), FloatToPcm((float)v));
            }
        }
        return new SoundAsset(1, rate, pcm);
    }

    static short FloatToPcm(float v) => SoundDecoder.FloatToPcm(v);
}

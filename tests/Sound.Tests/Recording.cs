namespace Sound.Tests;

/// <summary>What the device wrote: interleaved stereo float frames, with the measurements the tests make.</summary>
public sealed class Recording(float[] samples, int rate)
{
    public int Rate { get; } = rate;

    public int Frames => samples.Length / 2;

    public float Left(int frame) => samples[frame * 2];

    public float Right(int frame) => samples[frame * 2 + 1];

    /// <summary>First frame from <paramref name="from"/> on where either channel exceeds the threshold; -1 when none.</summary>
    public int Onset(float threshold = 0.01f, int from = 0)
    {
        for (int i = from; i < Frames; i++)
        {
            if (Math.Abs(samples[i * 2]) > threshold || Math.Abs(samples[i * 2 + 1]) > threshold)
                return i;
        }
        return -1;
    }

    /// <summary>Last frame where either channel exceeds the threshold; -1 when none.</summary>
    public int End(float threshold = 0.01f)
    {
        for (int i = Frames - 1; i >= 0; i--)
        {
            if (Math.Abs(samples[i * 2]) > threshold || Math.Abs(samples[i * 2 + 1]) > threshold)
                return i;
        }
        return -1;
    }

    /// <summary>Largest absolute sample of a channel (0 left, 1 right) over a frame range.</summary>
    public float Peak(int from, int count, int channel = 0)
    {
        float peak = 0;
        for (int i = Math.Max(0, from); i < Math.Min(Frames, from + count); i++)
            peak = Math.Max(peak, Math.Abs(samples[i * 2 + channel]));
        return peak;
    }

    public double Rms(int from, int count, int channel = 0)
    {
        double sum = 0;
        int n = 0;
        for (int i = Math.Max(0, from); i < Math.Min(Frames, from + count); i++, n++)
            sum += samples[i * 2 + channel] * (double)samples[i * 2 + channel];
        return n == 0 ? 0 : Math.Sqrt(sum / n);
    }

    /// <summary>Amplitude of one frequency over a frame range (Goertzel), in the samples' units.</summary>
    public double Amplitude(double frequency, int from, int count, int channel = 0)
    {
        double w = 2 * Math.PI * frequency / Rate, c = 2 * Math.Cos(w);
        double s1 = 0, s2 = 0;
        int n = 0;
        for (int i = Math.Max(0, from); i < Math.Min(Frames, from + count); i++, n++)
        {
            double s0 = samples[i * 2 + channel] + c * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        double power = s1 * s1 + s2 * s2 - c * s1 * s2;
        return n == 0 ? 0 : 2 * Math.Sqrt(Math.Max(0, power)) / n;
    }

    /// <summary>Frequency from the zero crossings of a channel over a frame range.</summary>
    public double Frequency(int from, int count, int channel = 0)
    {
        int crossings = 0;
        int end = Math.Min(Frames, from + count);
        for (int i = Math.Max(1, from + 1); i < end; i++)
        {
            if ((samples[(i - 1) * 2 + channel] < 0) != (samples[i * 2 + channel] < 0))
                crossings++;
        }
        return crossings / 2.0 * Rate / Math.Max(1, end - from);
    }
}

namespace Vexa.Animation;

/// <summary>
/// The curves of one clip property that share their key times, packed for sampling: one key search per group,
/// then one Hermite step per channel.
/// </summary>
internal sealed class ClipCurveGroup
{
    public readonly string Path;
    public readonly AnimatedProperty Property;
    public readonly string? MaterialProperty;
    /// <summary>Property channel of each packed channel.</summary>
    public readonly byte[] Channels;
    public readonly float[] Times;
    /// <summary>Per key, per packed channel: value, in-slope, out-slope.</summary>
    readonly float[] values;
    readonly float[] inSlopes;
    readonly float[] outSlopes;
    readonly CurveWrap pre;
    readonly CurveWrap post;

    public ClipCurveGroup(CurveBinding binding, byte[] channels, AnimationCurve[] curves)
    {
        Path = binding.Path;
        Property = binding.Property;
        MaterialProperty = binding.MaterialProperty;
        Channels = channels;
        var first = curves[0].KeySpan;
        int n = first.Length, c = channels.Length;
        Times = new float[n];
        values = new float[n * c];
        inSlopes = new float[n * c];
        outSlopes = new float[n * c];
        for (int k = 0; k < n; k++)
        {
            Times[k] = first[k].Time;
            for (int j = 0; j < c; j++)
            {
                var key = curves[j].KeySpan[k];
                values[k * c + j] = key.Value;
                inSlopes[k * c + j] = key.InTangent;
                outSlopes[k * c + j] = key.OutTangent;
            }
        }
        pre = curves[0].PreWrap;
        post = curves[0].PostWrap;
    }

    public float EndTime => Times.Length > 0 ? Times[^1] : 0;

    /// <summary>Writes each packed channel's value at <paramref name="time"/> into <paramref name="dest"/>[channel].</summary>
    public void Evaluate(float time, Span<float> dest)
    {
        int n = Times.Length, c = Channels.Length;
        if (n == 0)
            return;
        float start = Times[0], end = Times[n - 1];
        if (n > 1 && (time < start || time > end))
            time = AnimationCurve.Wrap(time, start, end, time < start ? pre : post);
        if (n == 1 || time <= start)
        {
            for (int j = 0; j < c; j++)
                dest[Channels[j]] = values[j];
            return;
        }
        if (time >= end)
        {
            int last = (n - 1) * c;
            for (int j = 0; j < c; j++)
                dest[Channels[j]] = values[last + j];
            return;
        }
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (Times[mid] <= time)
                lo = mid;
            else
                hi = mid;
        }
        float t0 = Times[lo], t1 = Times[lo + 1];
        int a = lo * c, b = a + c;
        for (int j = 0; j < c; j++)
            dest[Channels[j]] = AnimationCurve.Hermite(t0, values[a + j], outSlopes[a + j], t1, values[b + j], inSlopes[b + j], time);
    }

    /// <summary>Packs a clip's curves: the channels of one property go together when their keys fall at the same times.</summary>
    public static ClipCurveGroup[] Compile(IReadOnlyList<(CurveBinding Binding, AnimationCurve Curve)> curves)
    {
        var result = new List<ClipCurveGroup>();
        var used = new bool[curves.Count];
        var channels = new List<byte>(4);
        var members = new List<AnimationCurve>(4);
        for (int i = 0; i < curves.Count; i++)
        {
            if (used[i] || curves[i].Curve.Length == 0)
                continue;
            var (b, curve) = curves[i];
            channels.Clear();
            members.Clear();
            channels.Add((byte)b.Channel);
            members.Add(curve);
            used[i] = true;
            for (int j = i + 1; j < curves.Count; j++)
            {
                var (bj, cj) = curves[j];
                if (used[j] || bj.Path != b.Path || bj.Property != b.Property || bj.MaterialProperty != b.MaterialProperty || channels.Contains((byte)bj.Channel))
                    continue;
                if (!SameTimes(curve, cj))
                    continue;
                channels.Add((byte)bj.Channel);
                members.Add(cj);
                used[j] = true;
            }
            result.Add(new ClipCurveGroup(b, channels.ToArray(), members.ToArray()));
        }
        return result.ToArray();
    }

    static bool SameTimes(AnimationCurve a, AnimationCurve b)
    {
        if (a.Length != b.Length || a.PreWrap != b.PreWrap || a.PostWrap != b.PostWrap)
            return false;
        var ka = a.KeySpan;
        var kb = b.KeySpan;
        for (int i = 0; i < ka.Length; i++)
            if (ka[i].Time != kb[i].Time)
                return false;
        return true;
    }
}

namespace Vexa.Animation;

/// <summary>
/// A keyframed curve: cubic Hermite between keys, and outside the keys as <see cref="PreWrap"/> and
/// <see cref="PostWrap"/> say (the default holds the end values). Keys are kept sorted by time.
/// </summary>
public sealed class AnimationCurve
{
    Keyframe[] keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        this.keys = Sorted(keys);
    }

    public CurveWrap PreWrap { get; set; }

    public CurveWrap PostWrap { get; set; }

    /// <summary>A copy of the keys; assigning replaces them (sorted by time).</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])keys.Clone();
        set => keys = Sorted(value ?? throw new ArgumentNullException(nameof(value)));
    }

    public int Length => keys.Length;

    public Keyframe this[int index] => keys[index];

    /// <summary>Time of the first key (0 without keys).</summary>
    public float StartTime => keys.Length > 0 ? keys[0].Time : 0;

    /// <summary>Time of the last key (0 without keys).</summary>
    public float EndTime => keys.Length > 0 ? keys[^1].Time : 0;

    internal ReadOnlySpan<Keyframe> KeySpan => keys;

    /// <summary>Adds a key and returns its index; a key at a time that already has one is refused with -1.</summary>
    public int AddKey(Keyframe key)
    {
        Check(key);
        int at = 0;
        while (at < keys.Length && keys[at].Time < key.Time)
            at++;
        if (at < keys.Length && keys[at].Time == key.Time)
            return -1;
        var copy = new Keyframe[keys.Length + 1];
        Array.Copy(keys, copy, at);
        copy[at] = key;
        Array.Copy(keys, at, copy, at + 1, keys.Length - at);
        keys = copy;
        return at;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)keys.Length)
            throw new ArgumentOutOfRangeException(nameof(index));
        var copy = new Keyframe[keys.Length - 1];
        Array.Copy(keys, copy, index);
        Array.Copy(keys, index + 1, copy, index, keys.Length - index - 1);
        keys = copy;
    }

    /// <summary>The curve's value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time) => Evaluate(keys, time, PreWrap, PostWrap);

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        if (t0 == t1)
            return new AnimationCurve(new Keyframe(t0, v1));
        float slope = (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0, slope), new Keyframe(t1, v1, slope, 0));
    }

    /// <summary>An S-shaped ease between two keys with flat ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1)
        => t0 == t1 ? new AnimationCurve(new Keyframe(t0, v1)) : new AnimationCurve(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>A constant value over a time span.</summary>
    public static AnimationCurve Constant(float t0, float t1, float value)
        => new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>Evaluates sorted keys; shared by curves and by the compiled curves of clips.</summary>
    internal static float Evaluate(ReadOnlySpan<Keyframe> keys, float time, CurveWrap pre, CurveWrap post)
    {
        int n = keys.Length;
        if (n == 0)
            return 0;
        if (n == 1 || !float.IsFinite(time))
            return keys[0].Value;
        float start = keys[0].Time, end = keys[n - 1].Time;
        if (time < start || time > end)
            time = Wrap(time, start, end, time < start ? pre : post);
        if (time <= start)
            return keys[0].Value;
        if (time >= end)
            return keys[n - 1].Value;
        int i = Segment(keys, time);
        return Hermite(keys[i], keys[i + 1], time);
    }

    internal static float Wrap(float time, float start, float end, CurveWrap wrap)
    {
        float length = end - start;
        if (wrap == CurveWrap.Clamp || length <= 0)
            return Math.Clamp(time, start, end);
        float t = (time - start) % length;
        if (t < 0)
            t += length;
        if (wrap == CurveWrap.PingPong)
        {
            float cycle = MathF.Floor((time - start) / length);
            if (((long)cycle & 1) != 0)
                t = length - t;
        }
        return start + t;
    }

    /// <summary>Index i with keys[i].Time ≤ time &lt; keys[i + 1].Time, for a time strictly inside the keys.</summary>
    static int Segment(ReadOnlySpan<Keyframe> keys, float time)
    {
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time)
                lo = mid;
            else
                hi = mid;
        }
        return lo;
    }

    internal static float Hermite(in Keyframe a, in Keyframe b, float time)
        => Hermite(a.Time, a.Value, a.OutTangent, b.Time, b.Value, b.InTangent, time);

    internal static float Hermite(float t0, float v0, float m0, float t1, float v1, float m1, float time)
    {
        float dt = t1 - t0;
        if (dt <= 0 || !float.IsFinite(m0) || !float.IsFinite(m1))
            return v0;
        float s = (time - t0) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1;
        float h10 = s3 - 2 * s2 + s;
        float h01 = -2 * s3 + 3 * s2;
        float h11 = s3 - s2;
        return h00 * v0 + h10 * dt * m0 + h01 * v1 + h11 * dt * m1;
    }

    static Keyframe[] Sorted(Keyframe[] source)
    {
        var copy = (Keyframe[])source.Clone();
        foreach (var k in copy)
            Check(k);
        // Stable, so two keys at one time keep their order (the later one wins to the right of that time).
        var indexed = new (Keyframe Key, int Index)[copy.Length];
        for (int i = 0; i < copy.Length; i++)
            indexed[i] = (copy[i], i);
        Array.Sort(indexed, static (a, b) => a.Key.Time != b.Key.Time ? a.Key.Time.CompareTo(b.Key.Time) : a.Index.CompareTo(b.Index));
        for (int i = 0; i < copy.Length; i++)
            copy[i] = indexed[i].Key;
        return copy;
    }

    static void Check(in Keyframe k)
    {
        // Tangents may be infinite (steps); times and values must be real numbers.
        if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value) || float.IsNaN(k.InTangent) || float.IsNaN(k.OutTangent))
            throw new ArgumentException($"Key {k} is not finite.", nameof(k));
    }
}

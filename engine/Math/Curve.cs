namespace Vexa;

/// <summary>
/// A keyframed curve: cubic Hermite segments between keys sorted by time, held flat before the first and after the
/// last key. No keys evaluates to 0. Evaluation allocates nothing.
/// </summary>
public sealed class Curve
{
    CurveKey[] keys;

    public Curve(params CurveKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        this.keys = Sorted(keys);
    }

    public CurveKey[] Keys
    {
        get => (CurveKey[])keys.Clone();
        set => keys = Sorted(value ?? throw new ArgumentNullException(nameof(value)));
    }

    public int KeyCount => keys.Length;

    /// <summary>Time of the last key; 0 without keys.</summary>
    public float LastKeyTime => keys.Length > 0 ? keys[^1].Time : 0;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0;
        return new Curve(new CurveKey(t0, v0, slope, slope), new CurveKey(t1, v1, slope, slope));
    }

    public static Curve Constant(float value) => new(new CurveKey(0, value), new CurveKey(1, value));

    public float Evaluate(float time)
    {
        var k = keys;
        if (k.Length == 0)
            return 0;
        if (k.Length == 1 || time <= k[0].Time)
            return k[0].Value;
        if (time >= k[^1].Time)
            return k[^1].Value;
        int i = 1;
        while (k[i].Time < time)
            i++;
        ref readonly var a = ref k[i - 1];
        ref readonly var b = ref k[i];
        float dt = b.Time - a.Time;
        if (dt <= 0)
            return b.Value;
        float t = (time - a.Time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + t, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
        return h00 * a.Value + h10 * dt * a.OutSlope + h01 * b.Value + h11 * dt * b.InSlope;
    }

    static CurveKey[] Sorted(CurveKey[] source)
    {
        var copy = (CurveKey[])source.Clone();
        for (int i = 0; i < copy.Length; i++)
            if (!float.IsFinite(copy[i].Time) || !float.IsFinite(copy[i].Value))
                throw new ArgumentException("Curve keys must be finite.", nameof(source));
        Array.Sort(copy, static (x, y) => x.Time.CompareTo(y.Time));
        return copy;
    }
}

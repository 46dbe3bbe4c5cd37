namespace Vexa.Particles;

/// <summary>A particle setting: a constant, a curve, or random between two constants or two curves.</summary>
public sealed class RangeCurve
{
    public RangeCurve(float constant = 0)
    {
        Min = Max = constant;
    }

    public RangeMode Mode { get; set; }

    public float Min { get; set; }

    /// <summary>The constant in <see cref="RangeMode.Constant"/>; the upper bound between two constants.</summary>
    public float Max { get; set; }

    public Curve? MinCurve { get; set; }

    public Curve? MaxCurve { get; set; }

    /// <summary>Scales curve values.</summary>
    public float Multiplier { get; set; } = 1;

    /// <summary>A copy of the setting; its curves are shared.</summary>
    internal RangeCurve Copy() => (RangeCurve)MemberwiseClone();

    public static RangeCurve Between(float min, float max) => new() { Mode = RangeMode.TwoConstants, Min = min, Max = max };

    public static RangeCurve Of(Curve curve, float multiplier = 1) => new() { Mode = RangeMode.Curve, MaxCurve = curve, Multiplier = multiplier };

    /// <summary>The value at <paramref name="t"/> (0..1) for a particle whose random draw is <paramref name="random"/> (0..1).</summary>
    public float Evaluate(float t, float random) => Mode switch
    {
        RangeMode.Curve => (MaxCurve?.Evaluate(t) ?? 0) * Multiplier,
        RangeMode.TwoConstants => Min + (Max - Min) * random,
        RangeMode.TwoCurves => Lerp(MinCurve?.Evaluate(t) ?? 0, MaxCurve?.Evaluate(t) ?? 0, random) * Multiplier,
        _ => Max,
    };

    /// <summary>The largest value the setting can give (bounds and culling use it).</summary>
    public float UpperBound => Mode switch
    {
        RangeMode.Curve => MaxKey(MaxCurve) * Multiplier,
        RangeMode.TwoConstants => MathF.Max(Min, Max),
        RangeMode.TwoCurves => MathF.Max(MaxKey(MinCurve), MaxKey(MaxCurve)) * Multiplier,
        _ => Max,
    };

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    static float MaxKey(Curve? c)
    {
        if (c == null || c.KeyCount == 0)
            return 0;
        float m = float.MinValue;
        foreach (var k in c.Keys)
            m = MathF.Max(m, k.Value);
        return m;
    }
}

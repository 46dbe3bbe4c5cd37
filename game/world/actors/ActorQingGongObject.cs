using Vexa;
using Vexa.Script;

/// <summary>
/// One kind of light-body jump: keyframed vertical and forward speeds over the time since take-off.
/// Script-bound: <c>New</c> (an empty one) and <see cref="Time"/>.
/// </summary>
[LuaBind]
public sealed class ActorQingGongObject
{
    [AuthoredField]
    internal Curve? verticalCurve;

    [AuthoredField]
    internal Curve? horizonCurve;

    [AuthoredField]
    internal bool enableVerticalCurve;

    [AuthoredField]
    internal bool enableHorizonCurve;

    float time;

    [LuaHide]
    public Curve? VerticalCurve => verticalCurve;

    [LuaHide]
    public Curve? HorizonCurve => horizonCurve;

    [LuaHide]
    public bool EnableVerticalCurve => enableVerticalCurve;

    [LuaHide]
    public bool EnableHorizonCurve => enableHorizonCurve;

    /// <summary>The longer of the enabled curves' last key times; computed once and kept.</summary>
    public float Time
    {
        get
        {
            if (time == 0)
                time = MathF.Max(LastKey(enableVerticalCurve, verticalCurve), LastKey(enableHorizonCurve, horizonCurve));
            return time;
        }
    }

    static float LastKey(bool enabled, Curve? curve) => enabled && curve != null && curve.KeyCount > 0 ? curve.LastKeyTime : 0;

    /// <summary>A jump of the given curves (a null curve is disabled): what tests and tools author.</summary>
    [LuaHide]
    public static ActorQingGongObject Create(Curve? vertical, Curve? horizon) => new()
    {
        verticalCurve = vertical,
        horizonCurve = horizon,
        enableVerticalCurve = vertical != null,
        enableHorizonCurve = horizon != null,
    };
}

/*
 * Evaluates small curves at chosen times and compares the values with ones worked out by hand. The
 * cases cover interpolation between keys, behaviour before the first and after the last key, and
 * the rules for adding keys.
 */
using Vexa.Animation;

namespace Engine.Tests.Animation;

public sealed class CurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(1f, 2f)]
    [InlineData(3f, 2f)]
    public void A_linear_curve_is_a_straight_line_and_holds_its_ends(float t, float expected)
        => Assert.Equal(expected, AnimationCurve.Linear(0, 0, 1, 2).Evaluate(t), 5);

    /// <summary>
    /// The ease has flat ends, so it follows 3s² - 2s³ with s = t / 2. At t = 0.5, s is 0.25 and
    /// the value 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    [Fact]
    public void Hermite_segments_follow_their_slopes_and_an_infinite_slope_steps()
    {
        var ease = AnimationCurve.EaseInOut(0, 0, 2, 1);
        Assert.Equal(0.5f, ease.Evaluate(1), 5);
        Assert.Equal(0.15625f, ease.Evaluate(0.5f), 5);
        var step = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5), new Keyframe(2, 7));
        // The step holds the left key's value right up to the next key, and the key's own time
        // already gives the new value.
        Assert.Equal(1f, step.Evaluate(0.999f), 5);
        Assert.Equal(5f, step.Evaluate(1f), 5);
        Assert.Equal(6f, step.Evaluate(1.5f), 1);
    }

    /// <summary>
    /// Loop shifts by whole lengths, so -0.25 becomes 0.75. PingPong runs back on odd passes: 1.25
    /// becomes 2 - 1.25 = 0.75, while 2.25 is forward again at 0.25.
    /// </summary>
    [Theory]
    [InlineData(CurveWrap.Loop, 2.25f, 0.25f)]
    [InlineData(CurveWrap.Loop, -0.25f, 0.75f)]
    [InlineData(CurveWrap.PingPong, 1.25f, 0.75f)]
    [InlineData(CurveWrap.PingPong, 2.25f, 0.25f)]
    [InlineData(CurveWrap.Clamp, 5f, 1f)]
    public void Wrap_settings_continue_the_curve_outside_its_keys(CurveWrap wrap, float t, float expected)
    {
        var c = AnimationCurve.Linear(0, 0, 1, 1);
        c.PreWrap = wrap;
        c.PostWrap = wrap;
        Assert.Equal(expected, c.Evaluate(t), 5);
    }

    [Fact]
    public void Keys_stay_sorted_and_refuse_numbers_that_are_not_finite()
    {
        var c = new AnimationCurve(new Keyframe(2, 20), new Keyframe(0, 0));
        // AddKey returns the index where the key landed. A time already taken gives -1 and leaves
        // the curve as it was.
        Assert.Equal(1, c.AddKey(1, 10));
        Assert.Equal(-1, c.AddKey(1, 11));
        Assert.Equal([0f, 1f, 2f], c.Keys.Select(k => k.Time));
        Assert.Throws<ArgumentException>(() => c.AddKey(float.NaN, 0));
        Assert.Throws<ArgumentException>(() => new AnimationCurve(new Keyframe(0, float.PositiveInfinity)));
        // A curve without keys evaluates to 0 instead of throwing.
        Assert.Equal(0f, new AnimationCurve().Evaluate(3));
    }
}

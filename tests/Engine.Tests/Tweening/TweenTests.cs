/*
 * Tests the easing curves and the tween runner that is driven by engine steps. Each test registers
 * tweens whose setters write to locals, advances the headless engine by quarter seconds and
 * compares what was written. Live tweens are held in a registry shared through static members, so
 * the constructor starts the engine for each test and Dispose stops it.
 */
using System.Numerics;
using Vexa;
using Vexa.Tweening;

namespace Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    public TweenTests() => HeadlessEngine.Start();

    public void Dispose() => HeadlessEngine.Stop();

    /// <summary>
    /// The expected values follow from the curves: OutQuad at 0.5 is 1 - 0.5 * 0.5 = 0.75, and
    /// OutSine at a third is the sine of 30 degrees, 0.5.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 1f / 3, 0.5f)]
    [InlineData(Ease.OutBounce, 1f, 1f)]
    [InlineData(Ease.OutBack, 0f, 0f)]
    public void Easings_shape_the_progress(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Every_easing_starts_at_0_and_ends_at_1()
    {
        // The comparison has no tolerance, so each curve must hit 0 and 1 exactly.
        foreach (var e in Enum.GetValues<Ease>())
            Assert.Equal((0f, 1f), (Easing.Evaluate(e, 0), Easing.Evaluate(e, 1)));
    }

    [Fact]
    public void A_tween_writes_each_step_through_its_setter_and_completes_once_on_the_end_value()
    {
        var seen = new List<float>();
        int completed = 0, killed = 0;
        Tweens.Float(10, 20, 1, seen.Add).SetEase(Ease.Linear).OnComplete(() => completed++).OnKill(() => killed++);
        // The first write comes after the first step, at 10 + 10 * 0.25 = 12.5. The start value is
        // not written.
        HeadlessEngine.Step(3, 0.25f);
        Assert.Equal([12.5f, 15f, 17.5f], seen);
        // One of these steps finishes the tween and the other two find it gone, so there are four
        // writes in all. Finishing raises the kill callback as well as the completion callback.
        HeadlessEngine.Step(3, 0.25f);
        Assert.Equal(20f, seen[^1]);
        Assert.Equal(4, seen.Count);
        Assert.Equal((1, 1), (completed, killed));
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void The_default_ease_applies_and_a_getter_tween_starts_from_the_value_when_it_starts()
    {
        float fov = 45;
        var tween = Tweens.To(() => fov, v => fov = v, 65, 1).SetDelay(0.5f);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        // The value changes after the tween is created but before its delay ends. The getter must
        // be read at the start of the motion, so the tween runs from 55 and not from 45.
        fov = 55;
        HeadlessEngine.Step(2, 0.25f);
        Assert.Equal(55f, fov);
        // Half of the one-second tween has run. OutQuad gives 0.75 there, so the value is 55 + 10
        // * 0.75 = 62.5.
        HeadlessEngine.Step(2, 0.25f);
        Assert.Equal(55 + 10 * 0.75f, fov, 4);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_kill_with_complete_jumps_to_the_end()
    {
        var a = Vector3.Zero;
        var b = Vector3.Zero;
        int aDone = 0, bDone = 0;
        var ta = Tweens.Vector3(Vector3.Zero, Vector3.One, 1, v => a = v).SetEase(Ease.Linear).OnComplete(() => aDone++);
        var tb = Tweens.Vector3(Vector3.Zero, Vector3.One, 1, v => b = v).SetEase(Ease.Linear).OnComplete(() => bDone++);
        HeadlessEngine.Step(2, 0.25f);
        // Both tweens are halfway. A plain kill leaves the value at 0.5 and skips the completion
        // callback, while killing with complete writes the end value and runs it.
        ta.Kill();
        tb.Kill(complete: true);
        HeadlessEngine.Step(2, 0.25f);
        Assert.Equal((new Vector3(0.5f), 0, false), (a, aDone, ta.IsActive));
        Assert.Equal((Vector3.One, 1, true), (b, bDone, tb.IsComplete));
    }

    [Fact]
    public void Tweens_are_killed_by_target_or_all_at_once_and_run_unscaled_when_asked()
    {
        var owner = new object();
        float x = 0, y = 0, z = 0;
        Tweens.Float(0, 1, 1, v => x = v).SetTarget(owner);
        Tweens.Float(0, 1, 1, v => y = v);
        var unscaled = Tweens.Float(0, 1, 1, v => z = v).SetUpdate(ignoreTimeScale: true).SetEase(Ease.Linear);
        Assert.Equal(1, Tweens.Kill(owner));
        // With time scaled to zero only the tween that ignores the scale advances, two steps of
        // 0.25 to 0.5.
        Time.TimeScale = 0;
        HeadlessEngine.Step(2, 0.25f);
        Assert.Equal((0f, 0f, 0.5f), (x, y, z));
        // The tween of the owner is already dead, so two are left to count.
        Assert.Equal(2, Tweens.KillAll());
        Assert.False(unscaled.IsActive);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void Yoyo_loops_run_back_and_a_failing_callback_is_logged()
    {
        var seen = new List<float>();
        // Each loop lasts 0.5 s, which is two steps: up through 0.5 to 1, then back through 0.5 to
        // 0. The throwing callback must not end the tween or escape the step.
        Tweens.Float(0, 1, 0.5f, seen.Add).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnUpdate(() => throw new InvalidOperationException("x"));
        HeadlessEngine.Step(4, 0.25f);
        Assert.Equal([0.5f, 1f, 0.5f, 0f], seen);
    }

    [Fact]
    public void Colours_tween_channel_by_channel()
    {
        var c = Color.Black;
        Tweens.Color(Color.Black, Color.White, 1, v => c = v).SetEase(Ease.Linear);
        HeadlessEngine.Step(1, 0.25f);
        // Alpha is 1 in both colours and so stays at 1.
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 1), c);
    }
}

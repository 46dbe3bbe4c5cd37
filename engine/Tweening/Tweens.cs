/*
 * Creates tweens and advances them from shared static lists. The factory methods build a
 * ValueTween and hand it to Add, which files it under running, or under added while Step is
 * walking running. Step then drops inactive tweens and takes the added ones in, so a tween made by
 * a callback during a step first advances on the next one. Killing works through the tween itself
 * and leaves it in its list until a later Step clears it out.
 */
using System.Numerics;

namespace Vexa.Tweening;

/// <summary>
/// The running tweens: made here, stepped once per frame with the animation step, killed one by one, by target or
/// all at once (a restart kills them all). Floats, 2- and 3-vectors and colours.
/// </summary>
public static class Tweens
{
    static readonly List<Tween> running = new();
    /// <summary>
    /// Holds tweens made while stepping is true, so running does not grow under the loop in Step.
    /// </summary>
    static readonly List<Tween> added = new();
    static bool stepping;

    /// <summary>
    /// The factor is not clamped, so an easing that overshoots carries through: from 10 to 20 with
    /// t = 1.1 gives 21.
    /// </summary>
    static readonly Func<float, float, float, float> lerpFloat = static (a, b, t) => a + (b - a) * t;
    static readonly Func<Vector2, Vector2, float, Vector2> lerpVector2 = static (a, b, t) => a + (b - a) * t;
    static readonly Func<Vector3, Vector3, float, Vector3> lerpVector3 = static (a, b, t) => a + (b - a) * t;
    static readonly Func<Color, Color, float, Color> lerpColor = static (a, b, t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>The easing new tweens take.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens running now (those made during a step included).</summary>
    public static int Count
    {
        // Inactive tweens stay in running until the end of a step, so they are filtered out here.
        get
        {
            int n = added.Count;
            foreach (var t in running)
                if (t.IsActive)
                    n++;
            return n;
        }
    }

    /// <summary>
    /// The start is known, so the getter is null and ValueTween.Start leaves it alone. A null
    /// setter throws before anything is added.
    /// </summary>
    public static Tween Float(float from, float to, float duration, Action<float> setter)
        => Add(new ValueTween<float>(lerpFloat, null, from, to, duration, setter ?? throw new ArgumentNullException(nameof(setter))));

    /// <summary>From the value <paramref name="getter"/> reads when the tween starts, to <paramref name="to"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration)
        => Add(new ValueTween<float>(lerpFloat, getter ?? throw new ArgumentNullException(nameof(getter)), default, to, duration, setter ?? throw new ArgumentNullException(nameof(setter))));

    public static Tween Vector2(Vector2 from, Vector2 to, float duration, Action<Vector2> setter)
        => Add(new ValueTween<Vector2>(lerpVector2, null, from, to, duration, setter ?? throw new ArgumentNullException(nameof(setter))));

    public static Tween Vector3(Vector3 from, Vector3 to, float duration, Action<Vector3> setter)
        => Add(new ValueTween<Vector3>(lerpVector3, null, from, to, duration, setter ?? throw new ArgumentNullException(nameof(setter))));

    /// <summary>
    /// The default start value is only a placeholder: ValueTween.Start overwrites it with what the
    /// getter returns.
    /// </summary>
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
        => Add(new ValueTween<Vector3>(lerpVector3, getter ?? throw new ArgumentNullException(nameof(getter)), default, to, duration, setter ?? throw new ArgumentNullException(nameof(setter))));

    public static Tween Color(Color from, Color to, float duration, Action<Color> setter)
        => Add(new ValueTween<Color>(lerpColor, null, from, to, duration, setter ?? throw new ArgumentNullException(nameof(setter))));

    public static Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration)
        => Add(new ValueTween<Color>(lerpColor, getter ?? throw new ArgumentNullException(nameof(getter)), default, to, duration, setter ?? throw new ArgumentNullException(nameof(setter))));

    static T Add<T>(T tween) where T : Tween
    {
        tween.IsActive = true;
        (stepping ? added : running).Add(tween);
        return tween;
    }

    /// <summary>Kills the tweens of a target; returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        // A null target would match every tween in the private overload, so it is refused here.
        ArgumentNullException.ThrowIfNull(target);
        int n = 0;
        n += Kill(running, target, complete);
        n += Kill(added, target, complete);
        return n;
    }

    /// <summary>
    /// A null target means all tweens, which is how KillAll uses it. Inactive tweens are neither
    /// killed nor counted again.
    /// </summary>
    static int Kill(List<Tween> list, object? target, bool complete)
    {
        int n = 0;
        // Callbacks may make or kill tweens: walk a count taken before.
        for (int i = 0, count = list.Count; i < count && i < list.Count; i++)
        {
            var t = list[i];
            // Equals compares by value when the target's type overrides it, so the target need not
            // be the same reference.
            if (!t.IsActive || (target != null && !Equals(t.Target, target)))
                continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Kills every running tween; returns how many.</summary>
    public static int KillAll(bool complete = false) => Kill(running, null, complete) + Kill(added, null, complete);

    internal static void Step(float scaled, float unscaled)
    {
        stepping = true;
        try
        {
            // Count is read again on each pass because a callback may empty the list through
            // Reset.
            for (int i = 0; i < running.Count; i++)
                if (running[i].IsActive)
                    running[i].Step(scaled, unscaled);
        }
        finally
        {
            // Cleared even when a callback throws; otherwise later tweens would keep going to
            // added outside a step.
            stepping = false;
        }
        // Removal waits until the walk is over, since removing inside it would shift the indices
        // and skip tweens.
        running.RemoveAll(static t => !t.IsActive);
        running.AddRange(added);
        added.Clear();
    }

    /// <summary>
    /// Drops the tweens without calling Kill on them, and puts the default easing back.
    /// </summary>
    internal static void Reset()
    {
        running.Clear();
        added.Clear();
        DefaultEase = Ease.OutQuad;
    }
}

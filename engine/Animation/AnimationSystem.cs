namespace Vexa.Animation;

/// <summary>
/// Steps the tweens, then every running animator, clip player and timeline director once per frame, after the per-frame calls and before the late-frame
/// calls, so that scripts set parameters before the step and late followers see the new pose.
/// </summary>
internal static class AnimationSystem
{
    static readonly CallbackList<Animator> animators = new();
    static readonly CallbackList<LegacyAnimation> players = new();
    static readonly CallbackList<Timeline.PlayableDirector> directors = new();
    static float scaled;
    static float unscaled;

    static readonly Action<Animator> stepAnimator = static a => a.Step(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled);
    static readonly Action<LegacyAnimation> stepPlayer = static p => p.Step(scaled);
    static readonly Action<Timeline.PlayableDirector> stepDirector = static d => d.Step(scaled, unscaled);

    public static void Add(Animator a) => animators.Add(a);

    public static void Remove(Animator a) => animators.Remove(a);

    public static void Add(LegacyAnimation p) => players.Add(p);

    public static void Remove(LegacyAnimation p) => players.Remove(p);

    public static void Add(Timeline.PlayableDirector d) => directors.Add(d);

    public static void Remove(Timeline.PlayableDirector d) => directors.Remove(d);

    public static int AnimatorCount => animators.Count;

    /// <summary>The engine's animation step of this frame.</summary>
    internal static void Step()
    {
        scaled = Time.DeltaTime;
        unscaled = Time.UnscaledDeltaTime;
        Tweening.Tweens.Step(scaled, unscaled);
        players.Walk(stepPlayer);
        animators.Walk(stepAnimator);
        // Timelines last: their tracks lie over what the animators posed.
        directors.Walk(stepDirector);
    }

    internal static void Reset()
    {
        animators.Clear();
        players.Clear();
        directors.Clear();
        ClipEvents.Reset();
        Tweening.Tweens.Reset();
    }
}

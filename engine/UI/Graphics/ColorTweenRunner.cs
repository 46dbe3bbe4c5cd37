/*
 * Holds the running colour fades in one static list, which Step advances and writes to the
 * graphics. Start drops the graphic's earlier fade first, so a graphic has at most one entry.
 */
namespace Vexa.UI;

/// <summary>Colour fades of graphics' canvas renderers, stepped once per frame by the UI update.</summary>
internal static class ColorTweenRunner
{
    struct Tween
    {
        public Graphic Graphic;
        public Color From;
        public Color To;
        public float Duration;
        public float Elapsed;
        public bool IgnoreTimeScale;
    }

    static readonly List<Tween> tweens = new();

    public static void Start(Graphic g, Color from, Color to, float duration, bool ignoreTimeScale)
    {
        Stop(g);
        tweens.Add(new Tween { Graphic = g, From = from, To = to, Duration = duration, IgnoreTimeScale = ignoreTimeScale });
    }

    public static void Stop(Graphic g)
    {
        for (int i = tweens.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(tweens[i].Graphic, g))
                tweens.RemoveAt(i);
        }
    }

    public static void Step(float dt, float unscaledDt)
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = tweens.Count - 1; i >= 0; i--)
        {
            var t = tweens[i];
            if (!t.Graphic.IsAlive)
            {
                tweens.RemoveAt(i);
                continue;
            }
            t.Elapsed += t.IgnoreTimeScale ? unscaledDt : dt;
            // A fade of 2 seconds with 0.5 elapsed gives 0.25; a duration of zero or less ends on
            // its first step.
            float k = t.Duration > 0 ? Mathf.Clamp01(t.Elapsed / t.Duration) : 1f;
            t.Graphic.SetCanvasRendererColor(Color.Lerp(t.From, t.To, k));
            if (k >= 1f)
                tweens.RemoveAt(i);
            else
                tweens[i] = t;
        }
    }

    public static void Clear() => tweens.Clear();
}

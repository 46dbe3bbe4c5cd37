/*
 * Keeps colour keys and alpha keys as two separate arrays sorted by time, and evaluates each on
 * its own before joining the results. Keys are copied on the way in and out, so editing a returned
 * array changes nothing until it is passed to SetKeys. Evaluation relies on the sorted order and
 * returns the first segment whose end reaches t.
 */
namespace Vexa;

/// <summary>
/// Colour over a 0..1 span: colour keys and alpha keys, each linear between keys and held flat outside them.
/// No keys evaluates to opaque white.
/// </summary>
public sealed class Gradient
{
    (float Time, Color Color)[] colors;
    (float Time, float Alpha)[] alphas;

    public Gradient()
    {
        colors = [(0f, Color.White), (1f, Color.White)];
        alphas = [(0f, 1f), (1f, 1f)];
    }

    public Gradient((float Time, Color Color)[] colorKeys, (float Time, float Alpha)[] alphaKeys)
    {
        SetKeys(colorKeys, alphaKeys);
        colors ??= [];
        alphas ??= [];
    }

    /// <summary>From <paramref name="a"/> at 0 to <paramref name="b"/> at 1, alpha included.</summary>
    public static Gradient Between(Color a, Color b) => new([(0f, a), (1f, b)], [(0f, a.A), (1f, b.A)]);

    public (float Time, Color Color)[] ColorKeys => ((float, Color)[])colors.Clone();

    public (float Time, float Alpha)[] AlphaKeys => ((float, float)[])alphas.Clone();

    public void SetKeys((float Time, Color Color)[] colorKeys, (float Time, float Alpha)[] alphaKeys)
    {
        // Both arrays are checked, copied and sorted before either field changes, so a null
        // argument leaves the old keys in place.
        ArgumentNullException.ThrowIfNull(colorKeys);
        ArgumentNullException.ThrowIfNull(alphaKeys);
        var c = ((float Time, Color Color)[])colorKeys.Clone();
        var a = ((float Time, float Alpha)[])alphaKeys.Clone();
        // Array.Sort is not stable, so keys with equal times may end up in either order.
        Array.Sort(c, static (x, y) => x.Time.CompareTo(y.Time));
        Array.Sort(a, static (x, y) => x.Time.CompareTo(y.Time));
        colors = c;
        alphas = a;
    }

    public Color Evaluate(float t)
    {
        var rgb = EvaluateColor(t);
        // Alpha set on a colour key is overwritten here; only the alpha keys decide it.
        rgb.A = EvaluateAlpha(t);
        return rgb;
    }

    Color EvaluateColor(float t)
    {
        var k = colors;
        if (k.Length == 0)
            return Color.White;
        if (t <= k[0].Time)
            return k[0].Color;
        for (int i = 1; i < k.Length; i++)
        {
            // Earlier segments have been ruled out, so t lies past the previous key. With keys at
            // 0.2 and 0.6, t = 0.3 gives f = 0.25. Two keys at one time make a hard step.
            if (t <= k[i].Time)
            {
                float span = k[i].Time - k[i - 1].Time;
                float f = span > 0 ? (t - k[i - 1].Time) / span : 1;
                return Color.Lerp(k[i - 1].Color, k[i].Color, f);
            }
        }
        return k[^1].Color;
    }

    /// <summary>
    /// Follows the same search as EvaluateColor, but over keys whose number and times may differ
    /// from the colour keys.
    /// </summary>
    float EvaluateAlpha(float t)
    {
        var k = alphas;
        if (k.Length == 0)
            return 1;
        if (t <= k[0].Time)
            return k[0].Alpha;
        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].Time)
            {
                float span = k[i].Time - k[i - 1].Time;
                float f = span > 0 ? (t - k[i - 1].Time) / span : 1;
                return k[i - 1].Alpha + (k[i].Alpha - k[i - 1].Alpha) * f;
            }
        }
        return k[^1].Alpha;
    }
}

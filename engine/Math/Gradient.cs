namespace Vexa;

/// <summary>A colour ramp over 0..1: colour keys and alpha keys, each blended linearly between neighbours.</summary>
public sealed class Gradient
{
    GradientColorKey[] colorKeys = [];
    GradientAlphaKey[] alphaKeys = [];

    public GradientColorKey[] ColorKeys
    {
        get => colorKeys;
        set => colorKeys = Sorted(value ?? []);
    }

    public GradientAlphaKey[] AlphaKeys
    {
        get => alphaKeys;
        set => alphaKeys = SortedAlpha(value ?? []);
    }

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        ColorKeys = colors;
        AlphaKeys = alphas;
    }

    /// <summary>The colour at <paramref name="time"/>; white with no colour keys, opaque with no alpha keys.</summary>
    public Color Evaluate(float time)
    {
        var c = Color.White;
        if (colorKeys.Length > 0)
        {
            Segment(colorKeys.Length, i => colorKeys[i].Time, time, out int a, out int b, out float t);
            var ca = colorKeys[a].Color;
            var cb = colorKeys[b].Color;
            c = new Color(ca.R + (cb.R - ca.R) * t, ca.G + (cb.G - ca.G) * t, ca.B + (cb.B - ca.B) * t, 1f);
        }
        float alpha = 1f;
        if (alphaKeys.Length > 0)
        {
            Segment(alphaKeys.Length, i => alphaKeys[i].Time, time, out int a, out int b, out float t);
            alpha = alphaKeys[a].Alpha + (alphaKeys[b].Alpha - alphaKeys[a].Alpha) * t;
        }
        return new Color(c.R, c.G, c.B, alpha);
    }

    /// <summary>The two keys around <paramref name="time"/> (the same key at either end) and how far between them it lies.</summary>
    static void Segment(int count, Func<int, float> timeOf, float time, out int a, out int b, out float t)
    {
        int i = 0;
        while (i < count && timeOf(i) < time)
            i++;
        a = Math.Max(0, i - 1);
        b = Math.Min(i, count - 1);
        float ta = timeOf(a), tb = timeOf(b);
        t = a == b ? 0f : tb > ta ? (time - ta) / (tb - ta) : 1f;
    }

    static GradientColorKey[] Sorted(GradientColorKey[] keys)
    {
        var copy = (GradientColorKey[])keys.Clone();
        Array.Sort(copy, static (a, b) => a.Time.CompareTo(b.Time));
        return copy;
    }

    static GradientAlphaKey[] SortedAlpha(GradientAlphaKey[] keys)
    {
        var copy = (GradientAlphaKey[])keys.Clone();
        Array.Sort(copy, static (a, b) => a.Time.CompareTo(b.Time));
        return copy;
    }
}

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
            int i = 0;
            while (i < colorKeys.Length && colorKeys[i].Time < time)
                i++;
            if (i == 0)
                c = colorKeys[0].Color;
            else if (i == colorKeys.Length)
                c = colorKeys[^1].Color;
            else
            {
                var a = colorKeys[i - 1];
                var b = colorKeys[i];
                float t = b.Time > a.Time ? (time - a.Time) / (b.Time - a.Time) : 1f;
                c = new Color(a.Color.R + (b.Color.R - a.Color.R) * t, a.Color.G + (b.Color.G - a.Color.G) * t, a.Color.B + (b.Color.B - a.Color.B) * t, 1f);
            }
        }
        float alpha = 1f;
        if (alphaKeys.Length > 0)
        {
            int i = 0;
            while (i < alphaKeys.Length && alphaKeys[i].Time < time)
                i++;
            if (i == 0)
                alpha = alphaKeys[0].Alpha;
            else if (i == alphaKeys.Length)
                alpha = alphaKeys[^1].Alpha;
            else
            {
                var a = alphaKeys[i - 1];
                var b = alphaKeys[i];
                float t = b.Time > a.Time ? (time - a.Time) / (b.Time - a.Time) : 1f;
                alpha = a.Alpha + (b.Alpha - a.Alpha) * t;
            }
        }
        return new Color(c.R, c.G, c.B, alpha);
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

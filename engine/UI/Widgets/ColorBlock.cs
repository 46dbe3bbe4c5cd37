/*
 * Holds a selectable's state colours as plain mutable fields and compares two such sets by value.
 * The operators and the object overload both go through the typed Equals, so there is one
 * definition of equality, and the hash covers the same seven fields.
 */
namespace Vexa.UI;

/// <summary>The tint colours of a selectable per state, a multiplier and the fade time.</summary>
public struct ColorBlock : IEquatable<ColorBlock>
{
    public Color NormalColor;
    public Color HighlightedColor;
    public Color PressedColor;
    public Color SelectedColor;
    public Color DisabledColor;
    public float ColorMultiplier;
    public float FadeDuration;

    /// <summary>
    /// Builds a new block on each read, so changing the returned copy leaves later reads as they
    /// were. A plain default(ColorBlock) is not the same thing: its multiplier and fade time are 0.
    /// </summary>
    public static ColorBlock DefaultColorBlock => new()
    {
        NormalColor = new Color(1, 1, 1, 1),
        HighlightedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f, 1),
        PressedColor = new Color(0.7843137f, 0.7843137f, 0.7843137f, 1),
        SelectedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f, 1),
        DisabledColor = new Color(0.7843137f, 0.7843137f, 0.7843137f, 0.5019608f),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };

    public readonly bool Equals(ColorBlock o) =>
        NormalColor == o.NormalColor && HighlightedColor == o.HighlightedColor && PressedColor == o.PressedColor && SelectedColor == o.SelectedColor
        && DisabledColor == o.DisabledColor && ColorMultiplier == o.ColorMultiplier && FadeDuration == o.FadeDuration;

    public override readonly bool Equals(object? obj) => obj is ColorBlock c && Equals(c);

    /// <summary>
    /// A field added to Equals belongs here too.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(NormalColor, HighlightedColor, PressedColor, SelectedColor, DisabledColor, ColorMultiplier, FadeDuration);

    public static bool operator ==(ColorBlock a, ColorBlock b) => a.Equals(b);

    public static bool operator !=(ColorBlock a, ColorBlock b) => !a.Equals(b);
}

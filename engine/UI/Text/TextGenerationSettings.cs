using System.Numerics;

namespace Vexa.UI;

/// <summary>How a text is laid out: font and size, style, wrapping, alignment in a box of <see cref="GenerationExtents"/> around <see cref="Pivot"/>.</summary>
public struct TextGenerationSettings : IEquatable<TextGenerationSettings>
{
    public Font? Font;
    public int FontSize;
    public FontStyle FontStyle;
    public Color Color;
    public float LineSpacing;
    public bool RichText;
    /// <summary>Screen pixels per unit: glyphs are rasterised at size × scale for sharpness and placed back in units.</summary>
    public float ScaleFactor;
    public TextAnchor TextAnchor;
    public HorizontalWrapMode HorizontalOverflow;
    public VerticalWrapMode VerticalOverflow;
    public Vector2 GenerationExtents;
    public Vector2 Pivot;
    public bool ResizeTextForBestFit;
    public int ResizeTextMinSize;
    public int ResizeTextMaxSize;

    public readonly bool Equals(TextGenerationSettings o) =>
        ReferenceEquals(Font, o.Font) && FontSize == o.FontSize && FontStyle == o.FontStyle && Color == o.Color && LineSpacing == o.LineSpacing
        && RichText == o.RichText && ScaleFactor == o.ScaleFactor && TextAnchor == o.TextAnchor && HorizontalOverflow == o.HorizontalOverflow
        && VerticalOverflow == o.VerticalOverflow && GenerationExtents == o.GenerationExtents && Pivot == o.Pivot
        && ResizeTextForBestFit == o.ResizeTextForBestFit && ResizeTextMinSize == o.ResizeTextMinSize && ResizeTextMaxSize == o.ResizeTextMaxSize;

    public override readonly bool Equals(object? obj) => obj is TextGenerationSettings s && Equals(s);

    public override readonly int GetHashCode() => HashCode.Combine(Font, FontSize, FontStyle, Color, GenerationExtents, TextAnchor, ScaleFactor);

    public static bool operator ==(TextGenerationSettings a, TextGenerationSettings b) => a.Equals(b);

    public static bool operator !=(TextGenerationSettings a, TextGenerationSettings b) => !a.Equals(b);
}

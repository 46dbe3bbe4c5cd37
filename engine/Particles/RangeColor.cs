namespace Vexa.Particles;

/// <summary>A particle colour: a constant, a gradient, or random between two colours or two gradients.</summary>
public sealed class RangeColor
{
    public RangeColor()
        : this(Color.White)
    {
    }

    public RangeColor(Color color)
    {
        ColorMin = ColorMax = color;
    }

    public RangeMode Mode { get; set; }

    public Color ColorMin { get; set; }

    /// <summary>The colour in <see cref="RangeMode.Constant"/>; the second colour between two.</summary>
    public Color ColorMax { get; set; }

    public Gradient? GradientMin { get; set; }

    public Gradient? GradientMax { get; set; }

    /// <summary>A copy of the setting; its gradients are shared.</summary>
    internal RangeColor Copy() => (RangeColor)MemberwiseClone();

    public static RangeColor Between(Color a, Color b) => new() { Mode = RangeMode.TwoConstants, ColorMin = a, ColorMax = b };

    public static RangeColor Of(Gradient gradient) => new() { Mode = RangeMode.Curve, GradientMax = gradient };

    public Color Evaluate(float t, float random) => Mode switch
    {
        RangeMode.Curve => GradientMax?.Evaluate(t) ?? Color.White,
        RangeMode.TwoConstants => Color.Lerp(ColorMin, ColorMax, random),
        RangeMode.TwoCurves => Color.Lerp(GradientMin?.Evaluate(t) ?? Color.White, GradientMax?.Evaluate(t) ?? Color.White, random),
        _ => ColorMax,
    };
}

using System.Globalization;
using Vexa.Script;
using Vexa.Tweening;
using Vexa.UI;

/// <summary>Counting numbers in texts. Offered to the scripts as a method of texts.</summary>
[LuaBind]
public static class TextExtensions
{
    /// <summary>The text counts in whole numbers from <paramref name="from"/> to <paramref name="to"/> (default easing).</summary>
    public static Tween DoNumberTo(this Text text, int from, int to, float duration, Action? complete)
    {
        ArgumentNullException.ThrowIfNull(text);
        int shown = int.MinValue;
        return Tweens.Float(from, to, duration, v =>
        {
            int n = (int)MathF.Round(v);
            if (n == shown || !text.IsAlive)
                return;
            shown = n;
            text.Content = n.ToString(CultureInfo.InvariantCulture);
        }).SetTarget(text).OnComplete(complete);
    }
}

using Vexa.Script;
using Vexa.Tweening;
using Vexa.UI;

/// <summary>Fades of canvas groups. Offered to the scripts as a method of canvas groups.</summary>
[LuaBind]
public static class CanvasGroupExtensions
{
    /// <summary>A tween of the group's alpha from <paramref name="initial"/> to <paramref name="to"/> (default easing).</summary>
    public static Tween DoAlpha(this CanvasGroup group, float initial, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Tweens.Float(initial, to, duration, a =>
        {
            if (group.IsAlive)
                group.Alpha = a;
        }).SetTarget(group);
    }
}

using Vexa.Script;
using Vexa.Tweening;
using Vexa.UI;

/// <summary>Listeners and linear moves of sliders. Offered to the scripts as methods of sliders.</summary>
[LuaBind]
public static class SliderExtensions
{
    public static void AddValueChangedListener(this Slider slider, Action<float> action)
    {
        ArgumentNullException.ThrowIfNull(slider);
        ArgumentNullException.ThrowIfNull(action);
        slider.OnValueChanged.AddListener(action);
    }

    /// <summary>Moves the slider linearly (from its value now, with <paramref name="fromNow"/>) and calls back once there.</summary>
    public static Tween DoValueLiner(this Slider slider, float from, float to, float duration, Action? complete, bool fromNow)
    {
        ArgumentNullException.ThrowIfNull(slider);
        if (fromNow)
            from = slider.Value;
        return Tweens.Float(from, to, duration, v =>
        {
            if (slider.IsAlive)
                slider.Value = v;
        }).SetEase(Ease.Linear).SetTarget(slider).OnComplete(complete);
    }
}

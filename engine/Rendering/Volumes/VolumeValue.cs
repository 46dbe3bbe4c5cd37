namespace Vexa.Rendering;

/// <summary>A parameter of volume settings: a value and whether this volume overrides it.</summary>
public class VolumeValue<T>
{
    T current;

    public VolumeValue(T value, bool overridden = false)
    {
        // Bounded kinds pass their value in clamped: their bounds are not set yet while this runs.
        current = value;
        this.overridden = overridden;
    }

    public bool overridden;

    public T value
    {
        get => current;
        set => current = Constrain(value);
    }

    /// <summary>Keeps the value inside what the parameter allows (bounded kinds clamp).</summary>
    protected virtual T Constrain(T v) => v;

    public override string ToString() => $"{current} (override {(overridden ? "on" : "off")})";
}

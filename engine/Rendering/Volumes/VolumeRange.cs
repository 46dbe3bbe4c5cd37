/*
 * Clamps any INumber struct at construction and, through Constrain, on later writes to value;
 * T.Clamp throws when min exceeds max, so bounds must be ordered.
 */
using System.Numerics;

namespace Vexa.Rendering;

/// <summary>A number parameter clamped to [min, max].</summary>
public sealed class VolumeRange<T> : VolumeValue<T>
    where T : struct, INumber<T>
{
    public VolumeRange(T value, T min, T max, bool overridden = false)
        : base(T.Clamp(value, min, max), overridden)
    {
        this.min = min;
        this.max = max;
    }

    public readonly T min;
    public readonly T max;

    protected override T Constrain(T v) => T.Clamp(v, min, max);
}

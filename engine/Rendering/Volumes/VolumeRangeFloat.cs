/*
 * Clamps a float at construction and, through Constrain, on later writes: in [0, 1], 1.5 becomes
 * 1. Math.Clamp throws if min exceeds max.
 */
namespace Vexa.Rendering;

/// <summary>A float parameter clamped to [min, max].</summary>
public sealed class VolumeRangeFloat : VolumeValue<float>
{
    public VolumeRangeFloat(float value, float min, float max, bool overridden = false)
        : base(Math.Clamp(value, min, max), overridden)
    {
        this.min = min;
        this.max = max;
    }

    public readonly float min;
    public readonly float max;

    protected override float Constrain(float v) => Math.Clamp(v, min, max);
}

/*
 * Clamps an int, both bounds included, at construction and, through Constrain, on later writes: in
 * [1, 8], 9 becomes 8; min above max throws.
 */
namespace Vexa.Rendering;

/// <summary>An integer parameter clamped to [min, max].</summary>
public sealed class VolumeRangeInt : VolumeValue<int>
{
    public VolumeRangeInt(int value, int min, int max, bool overridden = false)
        : base(Math.Clamp(value, min, max), overridden)
    {
        this.min = min;
        this.max = max;
    }

    public readonly int min;
    public readonly int max;

    protected override int Constrain(int v) => Math.Clamp(v, min, max);
}

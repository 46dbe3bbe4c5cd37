/*
 * Raises a float to its lower bound at construction and, through Constrain, on later writes: with
 * min 0, -3 becomes 0.
 */
namespace Vexa.Rendering;

/// <summary>A float parameter with a lower bound.</summary>
public sealed class VolumeMinFloat : VolumeValue<float>
{
    public VolumeMinFloat(float value, float min, bool overridden = false)
        : base(Math.Max(value, min), overridden)
    {
        this.min = min;
    }

    public readonly float min;

    protected override float Constrain(float v) => Math.Max(v, min);
}

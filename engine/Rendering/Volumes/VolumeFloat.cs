namespace Vexa.Rendering;

/// <summary>A float parameter without bounds.</summary>
public sealed class VolumeFloat : VolumeValue<float>
{
    public VolumeFloat(float value, bool overridden = false)
        : base(value, overridden)
    {
    }
}

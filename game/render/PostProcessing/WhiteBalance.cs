/*
 * Holds temperature and tint for the volume system, active once either leaves zero.
 */
using Vexa.Rendering;

namespace Glimr;

public sealed class WhiteBalance : VolumeSettings
{
    public VolumeRange<float> temperature = new(0f, -100f, 100f);
    public VolumeRange<float> tint = new(0f, -100f, 100f);

    public override bool IsActive() => temperature.value != 0f || tint.value != 0f;
}

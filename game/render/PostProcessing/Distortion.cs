/*
 * Holds the distortion parameters for the volume system, active only with a mode chosen and
 * waveStrength above zero.
 */
using Vexa.Rendering;

namespace Glimr;

public sealed class Distortion : VolumeSettings
{
    public DistortionModeParameter mode = new(DistortionMode.Off);
    public VolumeFloat waveStrength = new(1f);
    public VolumeFloat totalFactor = new(20f);
    public VolumeFloat waveWith = new(20f);

    public override bool IsActive() => mode.value != DistortionMode.Off && waveStrength.value > 0f;
}

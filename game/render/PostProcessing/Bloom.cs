/*
 * Holds the bloom parameters with their defaults and lower limits for the volume system.
 */
using Vexa;
using Vexa.Rendering;

namespace Glimr;

/// <summary>Volume settings of bloom; on while its intensity is above zero.</summary>
public sealed class Bloom : VolumeSettings
{
    public VolumeMinFloat threshold = new(0.9f, 0f);
    /// <summary>
    /// The default of 0 is also the lower limit, so bloom is off until a volume raises it.
    /// </summary>
    public VolumeMinFloat intensity = new(0f, 0f);
    public VolumeRange<float> scatter = new(0.7f, 0f, 1f);
    public VolumeMinFloat clamp = new(65472f, 0f);
    public VolumeColor tint = new(Color.White, hdr: false, showAlpha: false, showEyeDropper: true);
    public VolumeTexture dirtTexture = new(null);
    public VolumeMinFloat dirtIntensity = new(0f, 0f);

    public override bool IsActive() => intensity.value > 0f;
}

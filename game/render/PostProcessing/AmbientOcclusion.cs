/*
 * Holds the occlusion parameters with their defaults and limits for the volume system; openSSAO
 * alone decides whether they are active, so an intensity of 0 does not switch them off.
 */
using Vexa;
using Vexa.Rendering;

namespace Glimr;

/// <summary>Volume settings of screen-space ambient occlusion.</summary>
public sealed class AmbientOcclusion : VolumeSettings
{
    public VolumeBool openSSAO = new(false);
    public RtDimensionSizeParameter mode = new(RtDimensionSize.Full);
    public VolumeFloat radius = new(0.25f);
    public VolumeRange<int> quaility = new(4, 1, 12);
    public VolumeRange<float> intensity = new(0.25f, 0f, 1f);
    public VolumeColor color = new(new Color(0, 0, 0, 1));

    public override bool IsActive() => openSSAO.value;
}

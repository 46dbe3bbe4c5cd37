using Vexa;
using Vexa.Rendering;

namespace Glimr;

/// <summary>Volume settings of colour adjustments; a colour filter alone does not switch them on.</summary>
public sealed class ColorAdjustments : VolumeSettings
{
    public VolumeFloat postExposure = new(0f);
    public VolumeColor colorFilter = new(Color.White, hdr: true, showAlpha: false, showEyeDropper: true);
    public VolumeRange<float> hueShift = new(0f, -180f, 180f);
    public VolumeRange<float> saturation = new(0f, -100f, 100f);
    public VolumeRange<float> contrast = new(0f, -100f, 100f);

    public override bool IsActive() =>
        postExposure.value != 0f || contrast.value != 0f || hueShift.value != 0f || saturation.value != 0f;
}

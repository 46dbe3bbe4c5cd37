namespace Vexa.Rendering;

/// <summary>A colour parameter; the flags tell the editor how to show it.</summary>
public sealed class VolumeColor : VolumeValue<Color>
{
    public VolumeColor(Color value, bool hdr = false, bool showAlpha = true, bool showEyeDropper = true, bool overridden = false)
        : base(value, overridden)
    {
        this.hdr = hdr;
        this.showAlpha = showAlpha;
        this.showEyeDropper = showEyeDropper;
    }

    public readonly bool hdr;
    public readonly bool showAlpha;
    public readonly bool showEyeDropper;
}

using Vexa.Rendering;

namespace Glimr;

public sealed class WhiteBalance : VolumeSettings
{
    public VolumeRangeFloat temperature = new(0f, -100f, 100f);
    public VolumeRangeFloat tint = new(0f, -100f, 100f);

    public override bool IsActive() => temperature.value != 0f || tint.value != 0f;
}

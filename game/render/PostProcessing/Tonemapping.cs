using Vexa.Rendering;

namespace Glimr;

public sealed class Tonemapping : VolumeSettings
{
    public TonemappingModeParameter mode = new(TonemappingMode.None);
    public VolumeRangeFloat factorA = new(0.2f, 0f, 1f);
    public VolumeRangeFloat factorB = new(0.29f, 0f, 1f);
    public VolumeRangeFloat factorC = new(0.24f, 0f, 1f);
    public VolumeRangeFloat factorD = new(0.272f, 0f, 1f);
    public VolumeRangeFloat factorE = new(0.02f, 0f, 1f);
    public VolumeRangeFloat factorF = new(0.3f, 0f, 1f);
    public VolumeRangeFloat whiteLevel = new(5.3f, 0f, 20f);
    public VolumeRangeFloat whiteClip = new(1f, 0f, 5f);

    public override bool IsActive() => mode.value != TonemappingMode.None;
}

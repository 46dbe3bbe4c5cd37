/*
 * Holds the tonemapping mode and its curve factors for the volume system, each factor limited to a
 * fixed range.
 */
using Vexa.Rendering;

namespace Glimr;

public sealed class Tonemapping : VolumeSettings
{
    public TonemappingModeParameter mode = new(TonemappingMode.None);
    public VolumeRange<float> factorA = new(0.2f, 0f, 1f);
    public VolumeRange<float> factorB = new(0.29f, 0f, 1f);
    public VolumeRange<float> factorC = new(0.24f, 0f, 1f);
    public VolumeRange<float> factorD = new(0.272f, 0f, 1f);
    public VolumeRange<float> factorE = new(0.02f, 0f, 1f);
    public VolumeRange<float> factorF = new(0.3f, 0f, 1f);
    public VolumeRange<float> whiteLevel = new(5.3f, 0f, 20f);
    public VolumeRange<float> whiteClip = new(1f, 0f, 5f);

    /// <summary>
    /// The factors have no say: with mode None they are ignored here, whatever their values.
    /// </summary>
    public override bool IsActive() => mode.value != TonemappingMode.None;
}

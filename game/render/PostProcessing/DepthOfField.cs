/*
 * Holds the parameters of depth of field for the volume system, with one mode choosing between
 * off, Gaussian and Kernels.
 */
using Vexa.Rendering;

namespace Glimr;

public sealed class DepthOfField : VolumeSettings
{
    public DepthOfFieldModeParameter mode = new(DepthOfFieldMode.Off);
    public VolumeMinFloat gaussianStart = new(10f, 0f);
    public VolumeMinFloat gaussianEnd = new(30f, 0f);
    public VolumeRange<float> gaussianMaxRadius = new(1f, 0.5f, 1.5f);
    public VolumeMinFloat focusDistance = new(0.1f, 0.1f);
    public VolumeRange<float> aperture = new(1f, 0.05f, 32f);
    public VolumeRange<float> focalLength = new(1f, 1f, 300f);
    public VolumeRange<float> blurFactor = new(0f, 0f, 3f);
    public KernelSizeParameter kernelSize = new(KernelSize.Medium);

    /// <summary>
    /// Only the mode counts: a blurFactor of 0 still leaves the settings active.
    /// </summary>
    public override bool IsActive() => mode.value != DepthOfFieldMode.Off;
}

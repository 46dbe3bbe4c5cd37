/*
 * Carries separate effect masks for the scene and the UI plus bloom sizing, as plain data.
 */
namespace Glimr;

/// <summary>Post-processing block; kept for the asset's shape.</summary>
public sealed class PipelinePostProcessingSetting
{
    /// <summary>
    /// Values are single bits so that effects combine: Bloom | ColorLut is 1 + 4 = 5.
    /// </summary>
    [Flags]
    public enum PostProcessingFlag
    {
        None = 0,
        Bloom = 1,
        DepthOfField = 2,
        ColorLut = 4,
        Distortion = 8,
        AmbientOcclusion = 16,
    }

    public PostProcessingFlag scenePostProcessing;
    public PostProcessingFlag uiPostProcessing;
    public RtDimensionSize bloomPrefilterSize = RtDimensionSize.Full;
    public int bloomPyramidSize = 8;
}

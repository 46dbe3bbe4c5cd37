namespace Vexa.Rendering;

/// <summary>Project-wide graphics switches and the default pipeline-asset slot.</summary>
public static class GraphicsSettings
{
    /// <summary>The pipeline asset used when the quality level names none; null: frames are cleared to a colour.</summary>
    public static RenderPipelineAsset? PipelineAsset { get; set; }

    /// <summary>The asset in force: the quality level's, else the default.</summary>
    public static RenderPipelineAsset? ActivePipelineAsset => QualitySettings.PipelineAsset ?? PipelineAsset;

    /// <summary>Whether the pipeline batches draws by shader (kept for pipelines that ask; the device draws the same either way).</summary>
    public static bool UsePipelineBatching { get; set; }

    /// <summary>Whether light intensities are linear (linear colour space).</summary>
    public static bool LightsUseLinearIntensity { get; set; }
}

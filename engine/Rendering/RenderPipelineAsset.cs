namespace Vexa.Rendering;

/// <summary>A data asset that makes the render pipeline; installed through <see cref="GraphicsSettings"/> or <see cref="QualitySettings"/>.</summary>
public abstract class RenderPipelineAsset : VexaObject
{
    /// <summary>Called by the engine when the asset becomes the active one.</summary>
    public abstract RenderPipeline CreatePipeline();
}

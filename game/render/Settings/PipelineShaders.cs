/*
 * Keeps the shader names used as lookup keys in one place and loads the shaders embedded in this
 * assembly. Call EnsureLoaded before finding a shader by one of these names, as
 * PipelineResources.CreateDefault does.
 */
using Vexa.Rendering;

namespace Glimr;

/// <summary>Names of the pipeline's shaders and their one-time registration from the game library.</summary>
public static class PipelineShaders
{
    /// <summary>
    /// Lookups go by this exact string, so it has to stay equal to the name the embedded shader is
    /// registered under.
    /// </summary>
    public const string Blit = "Hidden/Glimr/Blit";
    public const string BlendBlit = "Hidden/Glimr/BlendBlit";
    public const string FinalBlit = "Hidden/Glimr/FinalBlit";
    public const string CopyDepth = "Hidden/Glimr/CopyDepth";
    public const string PhongLit = "QzSRP/Standard/QzMap_Phong";
    public const string PbrLit = "QzSRP/Standard/QzMap_Pbr";
    public const string RolePhong = "QzSRP/Standard/QzRole_Phong";
    public const string Effect = "QzSRP/Standard/QzEffect";
    public const string CopyDepthCS = "Hidden/Glimr/CopyDepthCS";
    public const string GenHizMipmapCS = "Hidden/Glimr/GenHizMipmapCS";
    public const string GenHizMipmap = "Hidden/Glimr/GenHizMipmap";
    public const string ScreenSpaceShadow = "Hidden/Glimr/ScreenSpaceShadow";
    public const string Sky = "QzSRP/Sky/GradientSkybox";
    public const string SkyDome = "QzSRP/Sky/BackgroundDome";
    public const string Cloud = "QzSRP/Sky/Cloud";
    public const string Water = "QzSRP/Scene/Water";

    /// <summary>
    /// Nothing lowers this flag again, so the loading runs at most once per process.
    /// </summary>
    static bool loaded;

    public static void EnsureLoaded()
    {
        if (loaded)
            return;
        // Raised before the loading starts, so a call that re-enters from within it returns at
        // once.
        loaded = true;
        EngineShaders.EnsureLoaded();
        Shader.LoadEmbedded(typeof(PipelineShaders).Assembly);
        ComputeShader.LoadEmbedded(typeof(PipelineShaders).Assembly);
    }
}

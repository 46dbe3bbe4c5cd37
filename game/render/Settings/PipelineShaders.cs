using Vexa.Rendering;

namespace Glimr;

/// <summary>Names of the pipeline's shaders and their one-time registration from the game library.</summary>
public static class PipelineShaders
{
    public const string Blit = "Hidden/Glimr/Blit";
    public const string BlendBlit = "Hidden/Glimr/BlendBlit";
    public const string FinalBlit = "Hidden/Glimr/FinalBlit";
    public const string CopyDepth = "Hidden/Glimr/CopyDepth";
    public const string PhongLit = "QzSRP/Standard/QzMap_Phong";
    public const string PbrLit = "QzSRP/Standard/QzMap_Pbr";
    public const string RolePhong = "QzSRP/Standard/QzRole_Phong";
    public const string Effect = "QzSRP/Standard/QzEffect";

    static bool loaded;

    public static void EnsureLoaded()
    {
        if (loaded)
            return;
        loaded = true;
        EngineShaders.EnsureLoaded();
        Shader.LoadEmbedded(typeof(PipelineShaders).Assembly);
    }
}

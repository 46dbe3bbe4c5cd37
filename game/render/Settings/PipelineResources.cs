/*
 * Groups the pipeline's materials and shaders by use and builds a default set of them.
 * CreateDefault first has PipelineShaders register the embedded shaders, then looks them up by
 * name and stores the results in builtinShaders. It leaves the other groups with null entries, so
 * code that reads a material, post or terrain shader must cope with null.
 */
using Vexa.Rendering;

namespace Glimr;

/// <summary>The built-in resources of the pipeline: materials and shaders it draws and blits with.</summary>
public sealed class PipelineResources : BasePipelineResources
{
    public sealed class DefaultMaterials
    {
        public Material? pbrLit;
        public Material? phongLit;
        public Material? particle;
        public Material? terrainPbrLit;
        public Material? uiDefault;
    }

    public sealed class FeatureMaterials
    {
        public Material? blur;
        public Material? lensFlare;
        public Material? ssao;
    }

    public sealed class PostShaders
    {
        public Shader? bloom;
        public Shader? depthOfField;
        public Shader? colorLut;
        public Shader? uber;
        public Shader? ambientOcclusion;
    }

    /// <summary>
    /// The one group that CreateDefault fills; a shader added here also needs a name in
    /// PipelineShaders and a lookup in that method.
    /// </summary>
    public sealed class BuiltinShaders
    {
        public Shader? pbrLit;
        public Shader? phongLit;
        public Shader? blit;
        public Shader? blendBlit;
        public Shader? finalBlit;
        public Shader? copyDepth;
        public ComputeShader? copyDepthCS;
    }

    public sealed class TerrainShaders
    {
        public Shader? grass;
    }

    /// <summary>
    /// The groups exist from construction on, which lets CreateDefault assign into builtinShaders
    /// directly.
    /// </summary>
    public DefaultMaterials defaultMaterials = new();
    public FeatureMaterials featureMaterials = new();
    public PostShaders postShaders = new();
    public BuiltinShaders builtinShaders = new();
    public TerrainShaders terrainShaders = new();
    public string[] renderingLayerMaskNames = [];

    /// <summary>The resources of this build: the pipeline's own shaders, shipped inside the game library.</summary>
    public static PipelineResources CreateDefault()
    {
        // Must precede the lookups, which go by name and rely on the library's shaders being
        // registered.
        PipelineShaders.EnsureLoaded();
        var r = new PipelineResources { Name = "PipelineResources" };
        r.builtinShaders.blit = Shader.Find(PipelineShaders.Blit);
        r.builtinShaders.blendBlit = Shader.Find(PipelineShaders.BlendBlit);
        r.builtinShaders.finalBlit = Shader.Find(PipelineShaders.FinalBlit);
        r.builtinShaders.copyDepth = Shader.Find(PipelineShaders.CopyDepth);
        // Compute shaders have their own loader and lookup, separate from Shader.Find.
        r.builtinShaders.copyDepthCS = ComputeShader.Find(PipelineShaders.CopyDepthCS);
        r.builtinShaders.phongLit = Shader.Find(PipelineShaders.PhongLit);
        r.builtinShaders.pbrLit = Shader.Find(PipelineShaders.PbrLit);
        return r;
    }
}

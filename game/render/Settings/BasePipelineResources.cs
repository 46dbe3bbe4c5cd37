using Vexa;
using Vexa.Rendering;

namespace Glimr;

/// <summary>Resources the engine asks the pipeline asset for (default materials and shaders, rendering-layer names).</summary>
public class BasePipelineResources : VexaObject
{
    public virtual Material? defaultMaterial => null;

    public virtual Material? defaultParticleMaterial => null;

    public virtual Material? defaultTerrainMaterial => null;

    public virtual Material? defaultUIMaterial => null;

    public virtual Shader? defaultShader => null;

    public virtual Shader? terrainDetailGrassShader => null;

    public virtual void GetRenderingLayerMaskNames(string[] names)
    {
    }
}

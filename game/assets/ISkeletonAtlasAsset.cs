using Vexa;

namespace Glimr.WebGL;

/// <summary>One atlas of a skeleton: its atlas text file and its first material with that material's main texture.</summary>
public interface ISkeletonAtlasAsset
{
    Asset? AtlasFile { get; }

    Asset? FirstMaterial { get; }

    Asset? FirstMaterialMainTexture { get; }
}

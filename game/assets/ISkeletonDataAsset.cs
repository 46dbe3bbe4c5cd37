using Vexa;

namespace Glimr.WebGL;

/// <summary>What the skeleton-data pool frees of a skeleton data asset when it unloads it.</summary>
public interface ISkeletonDataAsset
{
    /// <summary>The skeleton description text asset.</summary>
    Asset? SkeletonJson { get; }

    IReadOnlyList<ISkeletonAtlasAsset> AtlasAssets { get; }
}

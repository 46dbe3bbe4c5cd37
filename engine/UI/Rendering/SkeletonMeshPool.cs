/*
 * Keeps skeletal meshes in a separate pool, so its capacity is set independently of the others.
 */
namespace Vexa.UI;

/// <summary>Meshes of skeletal-animation graphics.</summary>
public static class SkeletonMeshPool
{
    public static UIMeshPool Pool { get; } = new("SkeletonMeshPool");

    public static int Capacity
    {
        get => Pool.Capacity;
        set => Pool.Capacity = value;
    }
}

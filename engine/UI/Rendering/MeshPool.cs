/*
 * Gives ordinary graphics a mesh pool of their own, with its capacity exposed directly.
 */
namespace Vexa.UI;

/// <summary>Meshes of ordinary graphics.</summary>
public static class MeshPool
{
    public static UIMeshPool Pool { get; } = new("MeshPool");

    public static int Capacity
    {
        get => Pool.Capacity;
        set => Pool.Capacity = value;
    }
}

/*
 * Keeps text meshes in a separate pool with its own capacity limit.
 */
namespace Vexa.UI;

/// <summary>Meshes of texts.</summary>
public static class TextMeshPool
{
    public static UIMeshPool Pool { get; } = new("TextMeshPool");

    public static int Capacity
    {
        get => Pool.Capacity;
        set => Pool.Capacity = value;
    }
}

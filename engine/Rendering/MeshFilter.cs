namespace Vexa.Rendering;

/// <summary>Holds a mesh for whoever draws it (a mesh renderer, or a component that draws by itself).</summary>
public sealed class MeshFilter : Component
{
    public Mesh? SharedMesh { get; set; }
}

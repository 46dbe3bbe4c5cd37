namespace Vexa.Rendering;

/// <summary>Draws a mesh with the object's transform; sub-mesh i uses material i.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    public override Bounds Bounds => Mesh == null ? new Bounds(Transform.Position, default) : Mesh.Bounds.Transformed(Transform.LocalToWorld);

    internal override Mesh? DrawMesh => Mesh;
}

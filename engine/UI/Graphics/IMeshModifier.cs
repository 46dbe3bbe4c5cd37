namespace Vexa.UI;

/// <summary>A component that edits the mesh of the graphic on its object after the graphic built it, in component order.</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vh);
}

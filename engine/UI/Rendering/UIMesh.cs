/*
 * Holds one graphic's geometry in growable lists, which UIBatch.Append copies into a batch and
 * UIMeshPool clears for reuse.
 */
namespace Vexa.UI;

/// <summary>The mesh of one graphic: vertices and triangle indices in the graphic's local space.</summary>
public sealed class UIMesh
{
    internal readonly List<UIVertex> vertices = new();
    internal readonly List<int> indices = new();

    public int VertexCount => vertices.Count;

    public int IndexCount => indices.Count;

    public UIVertex GetVertex(int index) => vertices[index];

    public int GetIndex(int index) => indices[index];

    public void Clear()
    {
        vertices.Clear();
        indices.Clear();
    }

    /// <summary>
    /// Copies the contents, so the caller keeps its lists. Both arguments are checked before
    /// anything is cleared, so a null leaves the mesh unchanged.
    /// </summary>
    public void SetData(List<UIVertex> verts, List<int> tris)
    {
        ArgumentNullException.ThrowIfNull(verts);
        ArgumentNullException.ThrowIfNull(tris);
        vertices.Clear();
        vertices.AddRange(verts);
        indices.Clear();
        indices.AddRange(tris);
    }
}

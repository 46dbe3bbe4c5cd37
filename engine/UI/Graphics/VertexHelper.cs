using System.Numerics;

namespace Vexa.UI;

/// <summary>Builds a graphic's mesh: vertices and triangles, and the triangle stream form (three records per triangle) that mesh effects edit.</summary>
public sealed class VertexHelper
{
    readonly List<UIVertex> vertices = new();
    readonly List<int> indices = new();

    public int CurrentVertCount => vertices.Count;

    public int CurrentIndexCount => indices.Count;

    public void Clear()
    {
        vertices.Clear();
        indices.Clear();
    }

    public void AddVert(UIVertex v) => vertices.Add(v);

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0)
    {
        var v = UIVertex.SimpleVert;
        v.Position = position;
        v.Color = color;
        v.Uv0 = new Vector4(uv0, 0, 0);
        vertices.Add(v);
    }

    public void AddVert(Vector3 position, Color32 color, Vector4 uv0, Vector4 uv1)
    {
        var v = UIVertex.SimpleVert;
        v.Position = position;
        v.Color = color;
        v.Uv0 = uv0;
        v.Uv1 = uv1;
        vertices.Add(v);
    }

    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Adds four vertices (bottom-left, top-left, top-right, bottom-right) as two triangles.</summary>
    public void AddUIVertexQuad(UIVertex[] quad)
    {
        ArgumentNullException.ThrowIfNull(quad);
        if (quad.Length < 4)
            throw new ArgumentException("A quad has four vertices.", nameof(quad));
        int start = vertices.Count;
        for (int i = 0; i < 4; i++)
            vertices.Add(quad[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Adds a triangle stream: every three records form one triangle.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        int start = vertices.Count;
        vertices.AddRange(stream);
        for (int i = 0; i + 2 < stream.Count; i += 3)
            AddTriangle(start + i, start + i + 1, start + i + 2);
    }

    /// <summary>Replaces the mesh with a vertex list and its index list.</summary>
    public void AddUIVertexStream(List<UIVertex> verts, List<int> tris)
    {
        ArgumentNullException.ThrowIfNull(verts);
        ArgumentNullException.ThrowIfNull(tris);
        int start = vertices.Count;
        vertices.AddRange(verts);
        for (int i = 0; i < tris.Count; i++)
            indices.Add(start + tris[i]);
    }

    /// <summary>Fills <paramref name="stream"/> with one record per triangle corner (six per quad).</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Clear();
        for (int i = 0; i < indices.Count; i++)
            stream.Add(vertices[indices[i]]);
    }

    public void PopulateUIVertex(ref UIVertex vertex, int index) => vertex = vertices[index];

    public void SetUIVertex(UIVertex vertex, int index) => vertices[index] = vertex;

    public void FillMesh(UIMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.SetData(vertices, indices);
    }
}

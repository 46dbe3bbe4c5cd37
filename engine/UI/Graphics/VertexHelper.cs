using System.Numerics;
using System.Runtime.InteropServices;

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

    /// <summary>
    /// Adds a triangle stream: every three records form one triangle. Six records that repeat corners as a quad does
    /// (0, 1, 2, 2, 3, 0, the repeats bit for bit equal) are stored as four vertices, so the stream read back is the
    /// same and the mesh is smaller.
    /// </summary>
    public void AddUIVertexTriangleStream(List<UIVertex> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var s = CollectionsMarshal.AsSpan(stream);
        int n = s.Length - s.Length % 3;
        int v0 = vertices.Count, i0 = indices.Count;
        // At most every record and one index per record; trimmed to what was written below.
        CollectionsMarshal.SetCount(vertices, v0 + s.Length);
        CollectionsMarshal.SetCount(indices, i0 + n);
        var vs = CollectionsMarshal.AsSpan(vertices);
        var ix = CollectionsMarshal.AsSpan(indices);
        int v = v0, x = i0;
        for (int i = 0; i < n;)
        {
            if (i + 6 <= n && Same(s[i + 2], s[i + 3]) && Same(s[i], s[i + 5]))
            {
                vs[v] = s[i];
                vs[v + 1] = s[i + 1];
                vs[v + 2] = s[i + 2];
                vs[v + 3] = s[i + 4];
                ix[x] = v;
                ix[x + 1] = v + 1;
                ix[x + 2] = v + 2;
                ix[x + 3] = v + 2;
                ix[x + 4] = v + 3;
                ix[x + 5] = v;
                v += 4;
                x += 6;
                i += 6;
                continue;
            }
            for (int k = 0; k < 3; k++)
            {
                vs[v] = s[i + k];
                ix[x++] = v++;
            }
            i += 3;
        }
        // Records past the last whole triangle are kept as vertices, as before.
        for (int i = n; i < s.Length; i++)
            vs[v++] = s[i];
        CollectionsMarshal.SetCount(vertices, v);
        CollectionsMarshal.SetCount(indices, x);
    }

    static bool Same(in UIVertex a, in UIVertex b) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<UIVertex>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<UIVertex>(in b)));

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
        CollectionsMarshal.SetCount(stream, indices.Count);
        var dst = CollectionsMarshal.AsSpan(stream);
        var src = CollectionsMarshal.AsSpan(vertices);
        var ix = CollectionsMarshal.AsSpan(indices);
        for (int i = 0; i < ix.Length; i++)
            dst[i] = src[ix[i]];
    }

    public void PopulateUIVertex(ref UIVertex vertex, int index) => vertex = vertices[index];

    public void SetUIVertex(UIVertex vertex, int index) => vertices[index] = vertex;

    public void FillMesh(UIMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.SetData(vertices, indices);
    }
}

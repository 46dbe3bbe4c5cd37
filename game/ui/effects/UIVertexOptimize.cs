using Vexa.UI;

/// <summary>Drops repeated triangles from a graphic's mesh: a glyph drawn twice at one place is drawn once.</summary>
public sealed class UIVertexOptimize : BaseMeshEffect
{
    public struct Triangle : IEquatable<Triangle>
    {
        public UIVertex v1;
        public UIVertex v2;
        public UIVertex v3;

        static bool Same(in UIVertex a, in UIVertex b) =>
            a.Position == b.Position && a.Normal == b.Normal && a.Tangent == b.Tangent && a.Color == b.Color
            && a.Uv0 == b.Uv0 && a.Uv1 == b.Uv1 && a.Uv2 == b.Uv2 && a.Uv3 == b.Uv3;

        public readonly bool Equals(Triangle o) => Same(v1, o.v1) && Same(v2, o.v2) && Same(v3, o.v3);

        public override readonly bool Equals(object? obj) => obj is Triangle t && Equals(t);

        public override readonly int GetHashCode() => HashCode.Combine(v1.Position, v2.Position, v3.Position, v1.Uv0, v1.Color.GetHashCode());
    }

    readonly List<UIVertex> stream = new();
    readonly HashSet<Triangle> seen = new();

    // Runs whether or not the component is enabled.
    public override void ModifyMesh(VertexHelper vh)
    {
        vh.GetUIVertexStream(stream);
        OptimizeVert(stream);
        vh.Clear();
        vh.AddUIVertexTriangleStream(stream);
    }

    /// <summary>Keeps the first of every group of equal triangles, in the order they first appear.</summary>
    public void OptimizeVert(List<UIVertex> vertices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        seen.Clear();
        int kept = 0;
        int n = vertices.Count - vertices.Count % 3;
        for (int i = 0; i < n; i += 3)
        {
            var t = new Triangle { v1 = vertices[i], v2 = vertices[i + 1], v3 = vertices[i + 2] };
            if (!seen.Add(t))
                continue;
            vertices[kept++] = t.v1;
            vertices[kept++] = t.v2;
            vertices[kept++] = t.v3;
        }
        vertices.RemoveRange(kept, vertices.Count - kept);
        seen.Clear();
    }
}

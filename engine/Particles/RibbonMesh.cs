using System.Numerics;
using Vexa.Rendering;

namespace Vexa.Particles;

/// <summary>
/// A camera-facing strip through a list of points, two vertices per point, refilled in place: what trails and lines
/// draw. The strip turns to face each camera in the particle shader, so one fill serves every camera.
/// </summary>
internal sealed class RibbonMesh
{
    Vector3[] positions = [];
    Vector2[] uv = [];
    Vector4[] colors = [];
    Vector3[] along = [];
    Vector4[] sides = [];
    int capacity;

    public Mesh Mesh { get; } = new() { Name = "Ribbon" };

    /// <summary>
    /// Fills the strip through <paramref name="count"/> points; the source gives each point its position,
    /// its 0..1 place along the strip (the texture's u), its width and its colour.
    /// </summary>
    public void Fill<TSource>(TSource source, int count, bool loop) where TSource : IRibbonSource
    {
        int points = count < 2 ? 0 : count + (loop ? 1 : 0);
        Ensure(points);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        float widest = 0;
        for (int i = 0; i < points; i++)
        {
            int k = i % count;
            source.Get(k, out var p, out float u, out float width, out var color);
            if (loop && i == count)
                u = 1;
            int prev = i == 0 ? (loop ? count - 1 : 0) : (i - 1) % count;
            int next = i == points - 1 ? (loop ? 1 % count : k) : (i + 1) % count;
            source.Get(prev, out var pp, out _, out _, out _);
            source.Get(next, out var pn, out _, out _, out _);
            var dir = pn - pp;
            if (dir.LengthSquared() < 1e-12f)
                dir = Vector3.UnitY;
            float h = width * 0.5f;
            int v = i * 2;
            positions[v] = positions[v + 1] = p;
            along[v] = along[v + 1] = dir;
            sides[v] = new Vector4(-1, 0, h, 3);
            sides[v + 1] = new Vector4(1, 0, h, 3);
            uv[v] = new Vector2(u, 0);
            uv[v + 1] = new Vector2(u, 1);
            var rgba = color.ToVector4();
            colors[v] = colors[v + 1] = rgba;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            widest = MathF.Max(widest, h);
        }
        if (points == 0)
            min = max = Vector3.Zero;
        var pad = new Vector3(widest);
        Mesh.SetDynamic(positions, uv, [], colors, along, sides, points * 2, Math.Max(0, points - 1) * 6, Bounds.FromMinMax(min - pad, max + pad));
    }

    void Ensure(int points)
    {
        if (points <= capacity)
            return;
        int cap = Math.Max(capacity, 16);
        while (cap < points)
            cap *= 2;
        int verts = cap * 2;
        positions = new Vector3[verts];
        uv = new Vector2[verts];
        colors = new Vector4[verts];
        along = new Vector3[verts];
        sides = new Vector4[verts];
        var tris = new int[(cap - 1) * 6];
        for (int s = 0; s < cap - 1; s++)
        {
            int v = s * 2, t = s * 6;
            tris[t] = v;
            tris[t + 1] = v + 1;
            tris[t + 2] = v + 3;
            tris[t + 3] = v;
            tris[t + 4] = v + 3;
            tris[t + 5] = v + 2;
        }
        Mesh.SetDynamic(positions, uv, [], colors, along, sides, 0, 0, default);
        Mesh.SetTriangles(tris, 0);
        capacity = cap;
    }
}

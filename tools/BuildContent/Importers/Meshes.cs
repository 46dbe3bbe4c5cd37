/*
 * Builds simple meshes from a JSON description. Generate reads the kind and dimensions, has a
 * fresh Builder append vertices and indices through Quad or Sphere, and finishes with ToMesh,
 * which computes the bounds and packs the lists into an asset. The builder's position, normal and
 * UV lists run in parallel, one entry per vertex, so whatever adds to one must add to the others.
 * Shapes are centred on the origin, with "size" as the full extent.
 */
using System.Numerics;
using System.Text.Json;
using Vexa.Assets;

namespace Vexa.Tools.Importers;

/// <summary>Generated meshes, "NAME.mesh.json": {"kind": "box"|"plane"|"sphere", "size": [x, y, z], "segments"}.</summary>
static class Meshes
{
    public static MeshAsset Generate(JsonElement e, string file)
    {
        string kind = AuthoredJson.Str(e, "kind") ?? "box";
        var size = e.TryGetProperty("size", out var s) ? AuthoredJson.Vec3(s, file) : Vector3.One;
        // Bounded at both ends, as the sphere's vertex count grows with the square of this number.
        int segments = e.TryGetProperty("segments", out var sg) ? Math.Clamp(sg.GetInt32(), 3, 128) : 16;
        var b = new Builder();
        switch (kind)
        {
            case "box":
                // Half the size, as the corners lie on either side of the origin. Faces share no
                // vertices because their normals differ, which makes 6 * 4 = 24 vertices and 36
                // indices.
                var h = size / 2;
                b.Quad(new(-h.X, -h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, -h.Y, -h.Z), -Vector3.UnitZ);
                b.Quad(new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z), new(-h.X, -h.Y, h.Z), Vector3.UnitZ);
                b.Quad(new(-h.X, -h.Y, h.Z), new(-h.X, h.Y, h.Z), new(-h.X, h.Y, -h.Z), new(-h.X, -h.Y, -h.Z), -Vector3.UnitX);
                b.Quad(new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, h.Y, h.Z), new(h.X, -h.Y, h.Z), Vector3.UnitX);
                b.Quad(new(-h.X, h.Y, -h.Z), new(-h.X, h.Y, h.Z), new(h.X, h.Y, h.Z), new(h.X, h.Y, -h.Z), Vector3.UnitY);
                b.Quad(new(-h.X, -h.Y, h.Z), new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), -Vector3.UnitY);
                break;
            case "plane":
                // Lies flat at y = 0 facing up, so the Y of "size" plays no part.
                b.Quad(new(-size.X / 2, 0, -size.Z / 2), new(-size.X / 2, 0, size.Z / 2), new(size.X / 2, 0, size.Z / 2), new(size.X / 2, 0, -size.Z / 2), Vector3.UnitY);
                break;
            case "sphere":
                b.Sphere(size / 2, segments);
                break;
            default:
                throw new BuildException($"{file}: unknown mesh kind \"{kind}\"");
        }
        return b.ToMesh();
    }

    sealed class Builder
    {
        readonly List<Vector3> pos = new();
        readonly List<Vector3> nrm = new();
        readonly List<Vector2> uv = new();
        readonly List<uint> idx = new();

        // Corners in clockwise order seen from the front (left-handed: front faces wind clockwise).
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
        {
            // Taken before the corners are added, so it is the index of corner a. Triangles a, b,
            // c and a, c, d keep the corners' winding.
            uint i = (uint)pos.Count;
            pos.AddRange([a, b, c, d]);
            nrm.AddRange([normal, normal, normal, normal]);
            uv.AddRange([new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);
            idx.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }

        /// <summary>
        /// Rows of vertices run from the bottom pole to the top, then neighbouring rows are joined.
        /// 16 segments give 8 rings, so 9 rows of 17 vertices, 153 in total.
        /// </summary>
        public void Sphere(Vector3 radius, int segments)
        {
            int rings = segments / 2;
            for (int r = 0; r <= rings; r++)
            {
                float v = r / (float)rings;
                float phi = MathF.PI * v;
                // Runs one past the last segment: the first column is repeated at the seam with u
                // = 1, otherwise the final strip would squeeze the texture backwards from near 1
                // to 0.
                for (int s = 0; s <= segments; s++)
                {
                    float u = s / (float)segments;
                    float theta = 2 * MathF.PI * u;
                    var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                    pos.Add(n * radius);
                    nrm.Add(n);
                    uv.Add(new Vector2(u, v));
                }
            }
            int row = segments + 1;
            for (int r = 0; r < rings; r++)
            {
                for (int s = 0; s < segments; s++)
                {
                    // a is on the lower row and b straight above it. With 16 segments, ring 1 and
                    // s = 2 give a = 19 and b = 36, so the triangles are 19, 36, 37 and 19, 37,
                    // 20, clockwise from outside as in Quad.
                    uint a = (uint)(r * row + s), b = (uint)((r + 1) * row + s);
                    idx.AddRange([a, b, b + 1, a, b + 1, a + 1]);
                }
            }
        }

        public MeshAsset ToMesh()
        {
            // The extremes start reversed, so the first vertex replaces both.
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in pos)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            return new MeshAsset
            {
                Positions = pos.ToArray(), Normals = nrm.ToArray(), Uv0 = uv.ToArray(), Indices = idx.ToArray(),
                SubMeshes = [new SubMeshData(0, idx.Count)], BoundsMin = min, BoundsMax = max,
            };
        }
    }
}

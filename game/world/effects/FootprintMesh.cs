using System.Numerics;
using Vexa;
using Vexa.Rendering;

namespace Corvane;

/// <summary>
/// A ring of footprints in one shared mesh and one draw: each print rewrites its slot of arrays allocated once, and
/// carries its own expiry time and fade length in the second texture coordinates, so the material fades it out with
/// no work per frame. The ring overwrites its oldest print. Not script-bound.
/// </summary>
public sealed class FootprintMesh : Behaviour
{
    Mesh? mesh;
    Vector3[] vertices = [];
    Vector3[] normals = [];
    Vector2[] uvs = [];
    Vector2[] times = [];
    int[] triangles = [];
    int footprintIndex;
    int maxFootprints = 64;

    public Mesh? Mesh => mesh;

    public int MaxFootprints => maxFootprints;

    /// <summary>The ring slot the next print takes.</summary>
    public int NextSlot => footprintIndex;

    public void Initialize(int maxCount, Material? material)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxCount, 1);
        maxFootprints = maxCount;
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null && material != null)
            renderer.SharedMaterial = material;
        vertices = new Vector3[4 * maxCount];
        normals = new Vector3[4 * maxCount];
        uvs = new Vector2[4 * maxCount];
        times = new Vector2[4 * maxCount];
        triangles = new int[6 * maxCount];
        footprintIndex = 0;
        if (mesh == null)
        {
            renderer ??= SceneObject.AddComponent<MeshRenderer>();
            mesh = renderer.Mesh ??= new Mesh();
            mesh.Name = "Footprints Mesh";
        }
        Apply();
    }

    /// <summary>Lays one print at the ground point <paramref name="pos"/>, along the step's forward and right directions.</summary>
    public void AddFootprint(Vector3 pos, Vector3 fwd, Vector3 rht, Footprint footprint)
    {
        ArgumentNullException.ThrowIfNull(footprint);
        if (mesh == null)
            throw new InvalidOperationException("[FootprintMesh] AddFootprint before Initialize");
        int i = footprintIndex;
        float l = footprint.Size.Y / 2, w = footprint.Size.X / 2;
        var lift = Vector3.UnitY * footprint.GroundOffset;
        int v = 4 * i;
        vertices[v] = pos + fwd * l - rht * w + lift;
        vertices[v + 1] = pos + fwd * l + rht * w + lift;
        vertices[v + 2] = pos - fwd * l - rht * w + lift;
        vertices[v + 3] = pos - fwd * l + rht * w + lift;
        normals[v] = normals[v + 1] = normals[v + 2] = normals[v + 3] = Vector3.UnitY;
        uvs[v] = footprint.UV1;
        uvs[v + 1] = footprint.UV2;
        uvs[v + 2] = footprint.UV3;
        uvs[v + 3] = footprint.UV4;
        var expiry = new Vector2(Time.TimeSinceSceneLoad + footprint.Duration, footprint.Fadeout);
        times[v] = times[v + 1] = times[v + 2] = times[v + 3] = expiry;
        int t = 6 * i;
        triangles[t] = v;
        triangles[t + 1] = v + 1;
        triangles[t + 2] = v + 2;
        triangles[t + 3] = v + 2;
        triangles[t + 4] = v + 1;
        triangles[t + 5] = v + 3;
        footprintIndex = i + 1 == maxFootprints ? 0 : i + 1;
        Apply();
    }

    void Apply()
    {
        var m = mesh!;
        m.Vertices = vertices;
        m.Normals = normals;
        m.Uv = uvs;
        m.Uv2 = times;
        m.SetTriangles(triangles, 0);
        m.ComputeBounds();
    }
}

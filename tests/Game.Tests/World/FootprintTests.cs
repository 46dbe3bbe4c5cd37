/*
 * Checks the mesh data written by a footprint ring against hand-computed vertices, indices and
 * texture coordinates. A print takes four consecutive vertices in the next slot, and the slot
 * index wraps after the last one, so print n starts at vertex 4 * (n % 64) here.
 */
using System.Numerics;
using Corvane;
using Vexa;
using Vexa.Rendering;

namespace Game.Tests.World;

/// <summary>Footprints as a ring of quads in one mesh, each with its expiry time in the second texture coordinates.</summary>
public sealed class FootprintTests : IDisposable
{
    public FootprintTests() => HeadlessEngine.Start();

    public void Dispose() => HeadlessEngine.Stop();

    [Fact]
    public void Prints_fill_a_ring_in_one_mesh_and_the_oldest_is_overwritten()
    {
        var o = new SceneObject("Prints");
        o.AddComponent<MeshRenderer>();
        var prints = o.AddComponent<FootprintMesh>();
        var material = new Material(EngineShaders.Unlit) { Name = "print" };
        prints.Initialize(64, material);
        var mesh = prints.Mesh!;
        Assert.Equal("Footprints Mesh", mesh.Name);
        Assert.Same(material, o.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Equal(256, mesh.VertexCount);
        // With its indices all 0 an unused slot has only degenerate triangles and draws nothing.
        Assert.All(mesh.GetTriangles(0), i => Assert.Equal(0, i));

        HeadlessEngine.Step(10, 0.1f);
        var kind = new Footprint();
        prints.AddFootprint(new Vector3(1, 0, 2), Vector3.UnitZ, Vector3.UnitX, kind);
        var v = mesh.Vertices;
        // The corners lie 0.075 to either side and 0.25 ahead or behind, raised 0.02 off the
        // ground.
        Assert.Equal(new Vector3(1 - 0.075f, 0.02f, 2.25f), v[0]);
        Assert.Equal(new Vector3(1 + 0.075f, 0.02f, 2.25f), v[1]);
        Assert.Equal(new Vector3(1 - 0.075f, 0.02f, 1.75f), v[2]);
        Assert.Equal(new Vector3(1 + 0.075f, 0.02f, 1.75f), v[3]);
        Assert.Equal([0, 1, 2, 2, 1, 3], mesh.GetTriangles(0)[..6]);
        Assert.Equal(new Vector2(1, 1), mesh.Uv[3]);
        // The clock has already advanced by the ten steps, so this tells an absolute expiry time
        // from a bare 5 s lifetime.
        Assert.Equal(Time.TimeSinceSceneLoad + 5, mesh.Uv2[0].X, 4);
        Assert.Equal(1f, mesh.Uv2[2].Y);
        Assert.Equal(Vector3.UnitY, mesh.Normals[1]);

        for (int i = 1; i < 64; i++)
            prints.AddFootprint(new Vector3(i, 0, 0), Vector3.UnitZ, Vector3.UnitX, kind);
        Assert.Equal(0, prints.NextSlot);
        prints.AddFootprint(new Vector3(100, 0, 0), Vector3.UnitZ, Vector3.UnitX, kind);
        Assert.Equal(100 - 0.075f, mesh.Vertices[0].X, 4);
        // The wrap replaced slot 0 only; the last slot keeps its print.
        Assert.Equal(63 - 0.075f, mesh.Vertices[4 * 63].X, 4);
        Assert.Equal(1, prints.NextSlot);
    }
}

using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Vexa.Rendering;

namespace Vexa.Physics;

/// <summary>
/// The triangles of a mesh as static scenery (ground, walls, picking surfaces). It never moves with a rigid body:
/// triangles give a moving body no mass; a mesh collider under a body stays where its object is at each step.
/// </summary>
public sealed class MeshCollider : Collider
{
    Mesh? mesh;

    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            if (ReferenceEquals(mesh, value))
                return;
            mesh = value;
            Rebuild();
        }
    }

    internal override bool StaticOnly => true;

    internal override void BuildShapes(Vector3 scale, Vector3 offset, Quaternion turn, List<RigidBodyShape> into)
    {
        if (mesh == null || !mesh.IsAlive || !mesh.IsReadable || mesh.VertexCount == 0)
            return;
        var src = mesh.Vertices;
        var verts = new JVector[src.Length];
        for (int i = 0; i < src.Length; i++)
            verts[i] = PhysicsMath.J(Vector3.Transform(src[i] * scale, turn) + offset);
        int total = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
            if (mesh.GetTopology(s) == Rendering.MeshTopology.Triangles)
                total += mesh.GetIndexCount(s);
        var indices = new int[total];
        int at = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            // Lines have no surface to collide with.
            if (mesh.GetTopology(s) != Rendering.MeshTopology.Triangles)
                continue;
            var tris = mesh.GetTriangles(s);
            tris.CopyTo(indices, at);
            at += tris.Length;
        }
        if (total < 3)
            return;
        var tm = new TriangleMesh(verts, indices, true);
        int count = tm.Indices.Length;
        for (int i = 0; i < count; i++)
            into.Add(new TriangleShapeOf(this, tm, i));
    }
}

/*
 * Ties physics-library shapes to the colliders they stand for. Each class adds only an owner to
 * its library base, and colliders create them in BuildShapes. The ray filter in Physics casts a
 * proxy to IColliderShape to read its owner's layer and trigger flag.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vexa.Physics;

/// <summary>A physics-library shape that knows the collider it stands for (ray hits and pairs lead back to it).</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class BoxShapeOf(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class SphereShapeOf(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class CapsuleShapeOf(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>
/// Place passes a plain shape as inner, so the wrapper alone carries the owner.
/// </summary>
internal sealed class TransformedShapeOf(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>
/// One per triangle, with the mesh shared between them.
/// </summary>
internal sealed class TriangleShapeOf(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;
}

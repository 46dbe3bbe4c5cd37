using System.Numerics;

namespace Vexa.Physics;

/// <summary>One ray-cast hit: where, the surface normal there, how far along the ray, and what was hit.</summary>
public struct RayHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;

    /// <summary>The rigid body the hit collider belongs to, if any.</summary>
    public readonly RigidBody? Body => Collider?.AttachedBody;

    public readonly Transform? Transform => Collider?.Transform;
}

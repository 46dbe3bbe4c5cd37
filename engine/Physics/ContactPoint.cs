using System.Numerics;

namespace Vexa.Physics;

/// <summary>One point of a contact: where, and the normal pointing from the other collider towards this one.</summary>
public struct ContactPoint
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Separation;
}

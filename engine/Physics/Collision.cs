using System.Numerics;

namespace Vexa.Physics;

/// <summary>
/// A contact as one side sees it: the other collider, its body and object, the contact points and the relative
/// velocity. One record per side lives as long as the contact, so stay calls allocate nothing.
/// </summary>
public sealed class Collision
{
    readonly ContactPoint[] points = new ContactPoint[4];

    internal Collision(Collider self, Collider other)
    {
        ThisCollider = self;
        Collider = other;
    }

    /// <summary>The collider of the receiving side.</summary>
    public Collider ThisCollider { get; }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    public RigidBody? Body => Collider.AttachedBody;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>Velocity of this side relative to the other at the last step.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    public int ContactCount { get; internal set; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount)
            throw new ArgumentOutOfRangeException(nameof(index));
        return points[index];
    }

    internal void SetContact(int index, in ContactPoint p) => points[index] = p;
}

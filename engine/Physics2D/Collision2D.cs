using System.Numerics;

namespace Vexa.Physics;

/// <summary>A 2D contact as one side sees it: the other collider, its body and object, and the relative velocity.</summary>
public sealed class Collision2D
{
    internal Collision2D(Collider2D self, Collider2D other)
    {
        ThisCollider = self;
        Collider = other;
    }

    public Collider2D ThisCollider { get; }

    public Collider2D Collider { get; }

    public RigidBody2D? Body => Collider.AttachedBody;

    public SceneObject SceneObject => Collider.SceneObject;

    public Vector2 RelativeVelocity { get; internal set; }
}

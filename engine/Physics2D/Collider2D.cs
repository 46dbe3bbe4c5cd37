using System.Numerics;

namespace Vexa.Physics;

/// <summary>
/// A shape of the 2D physics world in its object's XY plane, moving with the nearest 2D body on its object or above
/// it (static without one). A trigger only reports overlaps.
/// </summary>
public abstract class Collider2D : Behaviour
{
    internal int RegistryIndex = -1;
    internal RigidBody2D? Attached;

    public bool IsTrigger { get; set; }

    /// <summary>Centre of the shape in the object's own XY plane.</summary>
    public Vector2 Offset { get; set; }

    public RigidBody2D? AttachedBody => Attached;

    /// <summary>
    /// The shape in world XY: up to four corners (a point for a circle, a segment for a capsule) and the radius
    /// rounding them.
    /// </summary>
    internal abstract int GetShape(Span<Vector2> corners, out float radius);

    /// <summary>Object-space XY to world XY, with the object's scale and its turn about Z.</summary>
    internal Vector2 ToWorld(Vector2 local)
    {
        var p = Vector3.Transform(new Vector3(local + Offset, 0), Transform.LocalToWorld);
        return new Vector2(p.X, p.Y);
    }

    internal float Scale
    {
        get
        {
            var s = Transform.LossyScale;
            return MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    protected override void OnEnabled() => PhysicsWorld2D.Add(this);

    protected override void OnDisabled() => PhysicsWorld2D.Remove(this);
}

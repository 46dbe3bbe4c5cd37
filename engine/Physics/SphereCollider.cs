/*
 * Supplies a sphere to the 3D physics: BuildShapes adds one placed shape to the caller's list, and
 * a changed radius calls Rebuild.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Vexa.Physics;

/// <summary>A sphere of <see cref="Radius"/>, scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            if (radius == value)
                return;
            if (!float.IsFinite(value))
                throw new ArgumentException("Radius must be finite.", nameof(Radius));
            radius = value;
            Rebuild();
        }
    }

    internal override void BuildShapes(Vector3 scale, Vector3 offset, Quaternion turn, List<RigidBodyShape> into)
    {
        // The absolute value admits a negative radius, and the floor keeps a zero radius or scale
        // from producing a sphere of no size.
        float r = MathF.Max(MathF.Abs(radius) * PhysicsMath.MaxAbs(scale), 1e-4f);
        into.Add(Place(new SphereShapeOf(this, r), () => new SphereShape(r), offset, turn));
    }
}

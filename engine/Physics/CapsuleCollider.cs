/*
 * Turns a radius, a height and an axis into one physics-library capsule. A setter that changes a
 * value calls Rebuild, which detaches and reattaches an active collider and does nothing on an
 * inactive one. BuildShapes then works out the scaled size and adds the shape to the list.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Vexa.Physics;

/// <summary>A capsule: <see cref="Height"/> end to end (caps included) along <see cref="Axis"/>, of <see cref="Radius"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f;
    float height = 2f;
    CapsuleAxis axis = CapsuleAxis.Y;

    public float Radius
    {
        get => radius;
        set
        {
            if (radius == value)
                return;
            // Checked before the field is written, so a refused value leaves the old radius and
            // shapes in place.
            if (!float.IsFinite(value))
                throw new ArgumentException("Radius must be finite.", nameof(Radius));
            radius = value;
            Rebuild();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            if (height == value)
                return;
            if (!float.IsFinite(value))
                throw new ArgumentException("Height must be finite.", nameof(Height));
            height = value;
            Rebuild();
        }
    }

    public CapsuleAxis Axis
    {
        get => axis;
        set
        {
            if (axis == value)
                return;
            axis = value;
            Rebuild();
        }
    }

    internal override void BuildShapes(Vector3 scale, Vector3 offset, Quaternion turn, List<RigidBodyShape> into)
    {
        var s = PhysicsMath.Abs(scale);
        float along = axis switch { CapsuleAxis.X => s.X, CapsuleAxis.Z => s.Z, _ => s.Y };
        // The caps must stay round, so the larger of the two cross scales widens the whole
        // capsule.
        float across = axis switch { CapsuleAxis.X => MathF.Max(s.Y, s.Z), CapsuleAxis.Z => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        // Height 2 and radius 0.5 at scale 1 give r 0.5 and length 1; height 0.8 gives length 0, a
        // sphere.
        float r = MathF.Max(MathF.Abs(radius) * across, 1e-4f);
        // The library's capsule runs along Y and is measured between the cap centres.
        float length = MathF.Max(MathF.Abs(height) * along - 2f * r, 0f);
        // The quarter turn is the right-hand factor, so it acts before the host's turn.
        if (axis != CapsuleAxis.Y)
            turn *= axis == CapsuleAxis.X
                ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)
                : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        into.Add(Place(new CapsuleShapeOf(this, r, length), () => new CapsuleShape(r, length), offset, turn));
    }
}

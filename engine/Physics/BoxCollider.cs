using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Vexa.Physics;

/// <summary>A box of <see cref="Size"/> (object space, scaled with the object).</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            if (size == value)
                return;
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentException("Size must be finite.", nameof(Size));
            size = value;
            Rebuild();
        }
    }

    internal override void BuildShapes(Vector3 scale, Vector3 offset, Quaternion turn, List<RigidBodyShape> into)
    {
        // The library refuses flat boxes; a very thin one still collides and is hit by rays.
        var s = Vector3.Max(PhysicsMath.Abs(size * scale), new Vector3(1e-4f));
        var j = PhysicsMath.J(s);
        into.Add(Place(new BoxShapeOf(this, j), () => new BoxShape(j), offset, turn));
    }
}

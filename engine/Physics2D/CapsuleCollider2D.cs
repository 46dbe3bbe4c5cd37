using System.Numerics;

namespace Vexa.Physics;

/// <summary>A 2D capsule filling <see cref="Size"/>: rounded at the ends of its longer side (vertical when equal).</summary>
public sealed class CapsuleCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = new(0.5f, 1f);

    internal override int GetShape(Span<Vector2> corners, out float radius)
    {
        var h = PhysicsMath2D.Abs(Size) * 0.5f;
        bool vertical = h.Y >= h.X;
        float r = vertical ? h.X : h.Y;
        float reach = (vertical ? h.Y : h.X) - r;
        var axis = vertical ? new Vector2(0, reach) : new Vector2(reach, 0);
        corners[0] = ToWorld(-axis);
        corners[1] = ToWorld(axis);
        radius = r * Scale;
        return 2;
    }
}

/*
 * Gives the 2D world a circle as its centre point, rounded by the absolute, scaled radius.
 */
using System.Numerics;

namespace Vexa.Physics;

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    internal override int GetShape(Span<Vector2> corners, out float radius)
    {
        corners[0] = ToWorld(Vector2.Zero);
        radius = MathF.Abs(Radius) * Scale;
        return 1;
    }
}

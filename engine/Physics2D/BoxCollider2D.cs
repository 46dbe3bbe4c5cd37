/*
 * Gives the 2D world a box as four unrounded corners, listed in order around the outline because
 * the overlap tests join neighbouring entries into edges.
 */
using System.Numerics;

namespace Vexa.Physics;

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    internal override int GetShape(Span<Vector2> corners, out float radius)
    {
        var h = Size * 0.5f;
        corners[0] = ToWorld(new Vector2(-h.X, -h.Y));
        corners[1] = ToWorld(new Vector2(-h.X, h.Y));
        corners[2] = ToWorld(new Vector2(h.X, h.Y));
        corners[3] = ToWorld(new Vector2(h.X, -h.Y));
        radius = 0;
        return 4;
    }
}

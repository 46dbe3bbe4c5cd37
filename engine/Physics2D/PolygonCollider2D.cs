using System.Numerics;

namespace Vexa.Physics;

/// <summary>
/// A polygon in its object's XY plane (any simple outline, convex or not). Point tests use the polygon itself; the 2D
/// world's overlap tests see its bounding rectangle.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    Vector2[] points = [new(-0.5f, -0.5f), new(-0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, -0.5f)];

    /// <summary>The outline's corners in the object's own XY plane, in order.</summary>
    public Vector2[] Points
    {
        get => points;
        set => points = value ?? throw new ArgumentNullException(nameof(value));
    }

    internal override int GetShape(Span<Vector2> corners, out float radius)
    {
        radius = 0;
        if (points.Length == 0)
        {
            corners[0] = ToWorld(Vector2.Zero);
            return 1;
        }
        var min = points[0];
        var max = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
        }
        corners[0] = ToWorld(min);
        corners[1] = ToWorld(new Vector2(min.X, max.Y));
        corners[2] = ToWorld(max);
        corners[3] = ToWorld(new Vector2(max.X, min.Y));
        return 4;
    }

    /// <summary>Whether a world point lies inside the polygon (even-odd rule), seen along the object's Z.</summary>
    public bool OverlapPoint(Vector2 worldPoint) => OverlapPoint(new Vector3(worldPoint, Transform.Position.Z));

    /// <summary>Whether a world point, taken into the object's XY plane, lies inside the polygon (even-odd rule).</summary>
    public bool OverlapPoint(Vector3 worldPoint)
    {
        if (points.Length < 3)
            return false;
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var toLocal))
            return false;
        var l3 = Vector3.Transform(worldPoint, toLocal);
        var p = new Vector2(l3.X, l3.Y) - Offset;
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[i];
            var b = points[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }
}

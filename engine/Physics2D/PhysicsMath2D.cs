/*
 * Decides whether two shapes touch, each given as corners and a radius that rounds them. Overlap
 * asks in turn whether two polygons meet, whether one shape has its first corner inside the other,
 * and whether the outlines come within the summed radii. The helpers keep no state.
 */
using System.Numerics;

namespace Vexa.Physics;

/// <summary>Overlap of two rounded convex shapes of up to four corners (points, segments, boxes), in world XY.</summary>
internal static class PhysicsMath2D
{
    public static Vector2 Abs(Vector2 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y));

    public static bool Overlap(ReadOnlySpan<Vector2> a, float ra, ReadOnlySpan<Vector2> b, float rb)
    {
        // Both polygons must offer their edge normals. A separation found here is not final, since
        // the radii may still bridge the gap.
        if (a.Length >= 3 && b.Length >= 3 && !Separated(a, b) && !Separated(b, a))
            return true;
        // One corner is enough: a shape only partly inside has crossing outlines, which Distance
        // reports as 0.
        if (a.Length >= 3 && Inside(b[0], a) || b.Length >= 3 && Inside(a[0], b))
            return true;
        float reach = ra + rb;
        return Distance(a, b) <= reach;
    }

    /// <summary>An edge normal of <paramref name="p"/> separates the two (separating-axis test).</summary>
    static bool Separated(ReadOnlySpan<Vector2> p, ReadOnlySpan<Vector2> q)
    {
        for (int i = 0; i < p.Length; i++)
        {
            var e = p[(i + 1) % p.Length] - p[i];
            // Left unnormalised, because both shapes are projected on the same axis and only the
            // order of the results counts.
            var n = new Vector2(-e.Y, e.X);
            float minP = float.MaxValue, maxP = float.MinValue, minQ = float.MaxValue, maxQ = float.MinValue;
            foreach (var v in p)
            {
                float d = Vector2.Dot(v, n);
                minP = MathF.Min(minP, d);
                maxP = MathF.Max(maxP, d);
            }
            foreach (var v in q)
            {
                float d = Vector2.Dot(v, n);
                minQ = MathF.Min(minQ, d);
                maxQ = MathF.Max(maxQ, d);
            }
            if (maxP < minQ || maxQ < minP)
                return true;
        }
        return false;
    }

    static bool Inside(Vector2 point, ReadOnlySpan<Vector2> poly)
    {
        float sign = 0;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            float c = (b.X - a.X) * (point.Y - a.Y) - (b.Y - a.Y) * (point.X - a.X);
            // A point on the edge's line takes no side. The first nonzero sign sets the expected
            // side, so either winding works.
            if (c == 0)
                continue;
            if (sign == 0)
                sign = MathF.Sign(c);
            else if (MathF.Sign(c) != sign)
                return false;
        }
        return true;
    }

    /// <summary>Least distance between the outlines (edges, or the lone point or segment) of two shapes.</summary>
    static float Distance(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        float best = float.MaxValue;
        // A point or a segment counts as one edge; a segment's second would be the same one
        // reversed.
        int ea = a.Length == 1 ? 1 : a.Length == 2 ? 1 : a.Length;
        int eb = b.Length == 1 ? 1 : b.Length == 2 ? 1 : b.Length;
        for (int i = 0; i < ea; i++)
        {
            var a0 = a[i];
            var a1 = a.Length == 1 ? a0 : a[(i + 1) % a.Length];
            for (int j = 0; j < eb; j++)
            {
                var b0 = b[j];
                var b1 = b.Length == 1 ? b0 : b[(j + 1) % b.Length];
                best = MathF.Min(best, SegmentDistance(a0, a1, b0, b1));
            }
        }
        return best;
    }

    static float SegmentDistance(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1)
    {
        if (Crosses(a0, a1, b0, b1))
            return 0;
        return MathF.Min(MathF.Min(PointSegment(a0, b0, b1), PointSegment(a1, b0, b1)),
            MathF.Min(PointSegment(b0, a0, a1), PointSegment(b1, a0, a1)));
    }

    static bool Crosses(Vector2 p0, Vector2 p1, Vector2 q0, Vector2 q1)
    {
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        float d1 = Cross(q0, q1, p0), d2 = Cross(q0, q1, p1), d3 = Cross(p0, p1, q0), d4 = Cross(p0, p1, q1);
        // Strict signs leave out touching and collinear segments; the endpoint distances in
        // SegmentDistance then give 0 for those.
        return (d1 > 0 && d2 < 0 || d1 < 0 && d2 > 0) && (d3 > 0 && d4 < 0 || d3 < 0 && d4 > 0);
    }

    static float PointSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        // Clamping keeps the nearest point on the segment: for a (0,0), b (4,0), p (6,1), t is
        // 24/16, cut to 1, so b is nearest. A zero-length segment uses a, avoiding division by
        // zero.
        float t = len > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}

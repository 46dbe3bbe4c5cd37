/*
 * Measures signed distances from a plane and finds where rays cross it, relying on a unit normal
 * for distances in world units.
 */
using System.Numerics;

namespace Vexa;

/// <summary>Plane by unit normal and distance: points p with dot(normal, p) + distance = 0.</summary>
public struct Plane
{
    public Vector3 Normal;
    public float Distance;

    /// <summary>
    /// Stores the normal as given, so it must already have unit length; the point overload
    /// normalizes it.
    /// </summary>
    public Plane(Vector3 normal, float distance)
    {
        Normal = normal;
        Distance = distance;
    }

    public Plane(Vector3 normal, Vector3 point)
    {
        Normal = Vector3.Normalize(normal);
        Distance = -Vector3.Dot(Normal, point);
    }

    public readonly float GetDistanceToPoint(Vector3 p) => Vector3.Dot(Normal, p) + Distance;

    public readonly bool GetSide(Vector3 p) => GetDistanceToPoint(p) > 0;

    public readonly bool Raycast(Ray ray, out float enter)
    {
        float d = Vector3.Dot(ray.Direction, Normal);
        float n = -Vector3.Dot(ray.Origin, Normal) - Distance;
        if (MathF.Abs(d) < 1e-12f)
        {
            enter = 0;
            return false;
        }
        enter = n / d;
        // A crossing behind the origin returns false but leaves its negative distance in enter.
        return enter > 0;
    }
}

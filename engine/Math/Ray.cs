/*
 * Holds an origin and a direction that the constructor normalizes, so distances along the ray are
 * in world units.
 */
using System.Numerics;

namespace Vexa;

public struct Ray
{
    public Vector3 Origin;
    public Vector3 Direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        // Normalizing a zero vector would give NaN.
        Direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : direction;
    }

    public readonly Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

using System.Numerics;

namespace Vexa.UI;

/// <summary>One hit of a world ray, as the physics layer reports it to the physics raycaster.</summary>
public struct PhysicsHit
{
    public SceneObject SceneObject;
    public float Distance;
    public Vector3 Point;
    public Vector3 Normal;
}

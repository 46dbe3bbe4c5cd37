using System.Numerics;

namespace Vexa.Particles;

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Seconds since it was emitted.</summary>
    public float Age;
    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;
    public float StartSize;
    /// <summary>Rotation in radians, and its change per second.</summary>
    public float Rotation;
    public float AngularVelocity;
    public Color StartColor;
    /// <summary>A random draw of its own, 0..1, for settings over its life.</summary>
    public float Random;

    public readonly float NormalizedAge => Lifetime > 0 ? Age / Lifetime : 1;
}

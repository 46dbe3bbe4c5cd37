namespace Vexa.Particles;

/// <summary>Where new particles start and which way they fly, in the system's own space.</summary>
public enum EmitterShape
{
    /// <summary>From the centre, along +Z.</summary>
    Point = 0,
    /// <summary>From a disc of the shape's radius facing +Z, spreading out to the cone's angle.</summary>
    Cone = 1,
    /// <summary>From inside a sphere of the shape's radius, straight out from the centre.</summary>
    Sphere = 2,
    /// <summary>From inside a box of the shape's size, along +Z.</summary>
    Box = 3,
    /// <summary>From a line along X as long as twice the radius, along +Y.</summary>
    Edge = 4,
}

namespace Vexa.Physics;

public enum BodyKind2D
{
    /// <summary>Moved by its velocity and gravity.</summary>
    Dynamic = 0,
    /// <summary>Moved only by the game (<see cref="RigidBody2D.MovePosition"/>).</summary>
    Kinematic = 1,
    /// <summary>Does not move.</summary>
    Static = 2,
}

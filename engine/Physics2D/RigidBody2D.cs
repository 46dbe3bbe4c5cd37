using System.Numerics;

namespace Vexa.Physics;

/// <summary>
/// Puts its object under the 2D physics world (the XY plane, turning about Z). Dynamic bodies move by their velocity
/// and gravity; the 2D world reports overlaps and contacts but does not push bodies apart. After each physics step the
/// object's transform takes the body's position and angle; moving the transform by hand moves the body.
/// </summary>
public sealed class RigidBody2D : Component
{
    internal Vector2 position;
    internal float angle;
    internal Vector2 PreviousPosition;
    internal bool HasMoveTarget, HasTurnTarget;
    internal Vector2 MoveTarget;
    internal float TurnTarget;
    internal int WrittenVersion = -1;
    internal int RegistryIndex = -1;

    public BodyKind2D Kind { get; set; }

    /// <summary>Share of the 2D world's gravity this body feels.</summary>
    public float GravityScale { get; set; } = 1;

    public Vector2 Velocity { get; set; }

    /// <summary>Degrees per second.</summary>
    public float AngularVelocity { get; set; }

    public bool IsKinematic => Kind == BodyKind2D.Kinematic;

    public Vector2 Position
    {
        get => position;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentException("Value must be finite.", nameof(Position));
            HasMoveTarget = false;
            position = value;
            PhysicsWorld2D.Write(this);
        }
    }

    /// <summary>Angle about Z in degrees.</summary>
    public float Rotation
    {
        get => angle;
        set
        {
            if (!float.IsFinite(value))
                throw new ArgumentException("Value must be finite.", nameof(Rotation));
            HasTurnTarget = false;
            angle = value;
            PhysicsWorld2D.Write(this);
        }
    }

    /// <summary>Moves the body to <paramref name="target"/> at the next physics step, meeting what lies on the way.</summary>
    public void MovePosition(Vector2 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y))
            throw new ArgumentException("Value must be finite.", nameof(target));
        MoveTarget = target;
        HasMoveTarget = true;
    }

    /// <summary>Turns the body to <paramref name="degrees"/> at the next physics step.</summary>
    public void MoveRotation(float degrees)
    {
        if (!float.IsFinite(degrees))
            throw new ArgumentException("Value must be finite.", nameof(degrees));
        TurnTarget = degrees;
        HasTurnTarget = true;
    }

    internal override void OnAttached() => Refresh();

    internal override void OnHierarchyActiveChanged() => Refresh();

    internal override void DetachNow() => PhysicsWorld2D.Unregister(this);

    void Refresh()
    {
        if (destroyed)
            return;
        if (SceneObject.ActiveInHierarchy)
            PhysicsWorld2D.Register(this);
        else
            PhysicsWorld2D.Unregister(this);
    }
}

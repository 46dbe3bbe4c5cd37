using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vexa.Physics;

/// <summary>
/// Puts its object under the physics world: dynamic (gravity, forces, contacts) or kinematic (moved by the game,
/// pushing dynamic bodies). The colliders on its object and below it are its shapes. After each physics step the
/// object's transform takes the body's pose; moving the transform by hand teleports the body at the next step.
/// </summary>
public sealed class RigidBody : Component
{
    float mass = 1f;
    float drag;
    float angularDrag = 0.05f;
    bool useGravity = true;
    bool isKinematic;
    bool interpolate;
    BodyLocks locks;

    internal JBody? Body;
    internal int RegistryIndex = -1;
    internal int WrittenVersion = -1;
    internal Vector3 PreviousPosition, CurrentPosition;
    internal Quaternion PreviousRotation = Quaternion.Identity, CurrentRotation = Quaternion.Identity;
    internal bool HasMoveTarget, HasTurnTarget;
    internal Vector3 MoveTarget;
    internal Quaternion TurnTarget = Quaternion.Identity;
    internal int ShapeCount;

    /// <summary>Forces added since the last step, applied over the next one.</summary>
    internal Vector3 PendingForce;

    /// <summary>Mass in kilograms (dynamic bodies).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
                throw new ArgumentException("Mass must be finite and positive.", nameof(Mass));
            mass = value;
            UpdateMass();
        }
    }

    /// <summary>Linear drag: the share of velocity lost per second is about drag × seconds.</summary>
    public float Drag
    {
        get => drag;
        set
        {
            if (!float.IsFinite(value) || value < 0)
                throw new ArgumentException("Drag must be finite and not negative.", nameof(Drag));
            drag = value;
            ApplyDamping();
        }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            if (!float.IsFinite(value) || value < 0)
                throw new ArgumentException("Angular drag must be finite and not negative.", nameof(AngularDrag));
            angularDrag = value;
            ApplyDamping();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Body != null)
                Body.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body is moved only by the game (<see cref="MovePosition"/>); forces and contacts do not move it.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
                return;
            isKinematic = value;
            if (Body == null)
                return;
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value)
            {
                Body.Velocity = JVector.Zero;
                Body.AngularVelocity = JVector.Zero;
            }
            UpdateMass();
        }
    }

    /// <summary>Shows the pose between the last two physics steps on each frame, for smooth motion at any frame rate.</summary>
    public bool Interpolate
    {
        get => interpolate;
        set => interpolate = value;
    }

    /// <summary>Axes the body may not move along or turn about.</summary>
    public BodyLocks Locks
    {
        get => locks;
        set
        {
            locks = value;
            ApplyLocks();
        }
    }

    /// <summary>Shorthand for locking or freeing all three rotation axes.</summary>
    public bool FreezeRotation
    {
        get => (locks & BodyLocks.Rotation) == BodyLocks.Rotation;
        set => Locks = value ? locks | BodyLocks.Rotation : locks & ~BodyLocks.Rotation;
    }

    public Vector3 Velocity
    {
        get => Body != null ? PhysicsMath.V(Body.Velocity) : Vector3.Zero;
        set
        {
            CheckFinite(value, nameof(Velocity));
            if (Body != null && !isKinematic)
                Body.Velocity = PhysicsMath.J(value);
        }
    }

    /// <summary>Angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? PhysicsMath.V(Body.AngularVelocity) : Vector3.Zero;
        set
        {
            CheckFinite(value, nameof(AngularVelocity));
            if (Body != null && !isKinematic)
                Body.AngularVelocity = PhysicsMath.J(value);
        }
    }

    /// <summary>The body's position in the physics world (the last step's, not the interpolated one).</summary>
    public Vector3 Position
    {
        get => Body != null ? PhysicsMath.V(Body.Position) : Transform.Position;
        set
        {
            CheckFinite(value, nameof(Position));
            HasMoveTarget = false;
            Transform.Position = value;
            if (Body == null)
                return;
            Body.Position = PhysicsMath.J(value);
            PreviousPosition = CurrentPosition = value;
            WrittenVersion = Transform.Version;
            Body.SetActivationState(true);
        }
    }

    public Quaternion Rotation
    {
        get => Body != null ? PhysicsMath.Q(Body.Orientation) : Transform.Rotation;
        set
        {
            HasTurnTarget = false;
            Transform.Rotation = value;
            if (Body == null)
                return;
            var q = Transform.Rotation;
            Body.Orientation = PhysicsMath.J(q);
            PreviousRotation = CurrentRotation = q;
            WrittenVersion = Transform.Version;
            Body.SetActivationState(true);
        }
    }

    public bool IsSleeping => Body != null && !Body.IsActive;

    /// <summary>Moves the body to <paramref name="position"/> over the next physics step, pushing what lies in the way.</summary>
    public void MovePosition(Vector3 position)
    {
        CheckFinite(position, nameof(position));
        MoveTarget = position;
        HasMoveTarget = true;
        Body?.SetActivationState(true);
    }

    /// <summary>Turns the body to <paramref name="rotation"/> over the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        TurnTarget = rotation.LengthSquared() > 0 ? Quaternion.Normalize(rotation) : Quaternion.Identity;
        HasTurnTarget = true;
        Body?.SetActivationState(true);
    }

    public void AddForce(Vector3 force, ForceKind kind = ForceKind.Force)
    {
        CheckFinite(force, nameof(force));
        if (Body == null || isKinematic)
            return;
        var j = PhysicsMath.J(force);
        switch (kind)
        {
            // The library would apply a force one step late; the world adds it to the velocity at the next step instead.
            case ForceKind.Force:
                PendingForce += force;
                Body.SetActivationState(true);
                break;
            case ForceKind.Acceleration:
                PendingForce += force * mass;
                Body.SetActivationState(true);
                break;
            case ForceKind.Impulse:
                Body.Velocity += j * (1f / mass);
                Body.SetActivationState(true);
                break;
            case ForceKind.VelocityChange:
                Body.Velocity += j;
                Body.SetActivationState(true);
                break;
        }
    }

    /// <summary>Adds angular velocity (radians per second) at once; torques are rare enough not to need a solver path.</summary>
    public void AddAngularVelocity(Vector3 change)
    {
        CheckFinite(change, nameof(change));
        if (Body == null || isKinematic)
            return;
        Body.AngularVelocity += PhysicsMath.J(change);
        Body.SetActivationState(true);
    }

    public void Sleep() => Body?.SetActivationState(false);

    public void WakeUp() => Body?.SetActivationState(true);

    internal override void OnAttached() => Refresh();

    internal override void OnHierarchyActiveChanged() => Refresh();

    internal override void DetachNow() => PhysicsWorld.Unregister(this);

    internal override void OnTransformParentChanged() => PhysicsWorld.RehomeColliders(this);

    void Refresh()
    {
        if (destroyed)
            return;
        if (SceneObject.ActiveInHierarchy)
            PhysicsWorld.Register(this);
        else
            PhysicsWorld.Unregister(this);
    }

    /// <summary>Sets up the library body from the component's settings (called once it exists).</summary>
    internal void Configure()
    {
        var b = Body!;
        b.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = useGravity;
        ApplyDamping();
        ApplyLocks();
    }

    internal void UpdateMass()
    {
        if (Body == null || ShapeCount == 0 || isKinematic)
            return;
        Body.SetMassInertia(mass);
        ApplyLocks();
    }

    internal void ApplyDamping()
    {
        if (Body == null)
            return;
        float dt = Time.FixedDeltaTime;
        // Drag per second turned into the library's share lost per step.
        Body.Damping = (Mathf.Clamp01(drag * dt / (1f + drag * dt)), Mathf.Clamp01(angularDrag * dt / (1f + angularDrag * dt)));
    }

    void ApplyLocks()
    {
        if (Body == null)
            return;
        var allowed = MotionAxes.None;
        if ((locks & BodyLocks.PositionX) == 0) allowed |= MotionAxes.LinearX;
        if ((locks & BodyLocks.PositionY) == 0) allowed |= MotionAxes.LinearY;
        if ((locks & BodyLocks.PositionZ) == 0) allowed |= MotionAxes.LinearZ;
        if ((locks & BodyLocks.RotationX) == 0) allowed |= MotionAxes.AngularX;
        if ((locks & BodyLocks.RotationY) == 0) allowed |= MotionAxes.AngularY;
        if ((locks & BodyLocks.RotationZ) == 0) allowed |= MotionAxes.AngularZ;
        Body.AllowedMotion = allowed;
    }

    static void CheckFinite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException("Value must be finite.", name);
    }
}

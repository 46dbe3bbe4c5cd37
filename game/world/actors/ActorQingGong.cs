/*
 * Flies an actor through a jump: AddJumpForce stores the curves and a start time, and OnFixedStep
 * turns them, gravity and steering into the body's speed. Each step first tests for a stuck,
 * braked or lost body, then probes for ground, pushes and turns the body, and last derives Up or
 * Down from the sign of its vertical speed. States leave through one callback; landing reports but
 * does not disable the component, which is left to the owner. OnEnabled wipes steering, auto jump
 * and forced landing, so these must be set after enabling. The grid and its layout are static and
 * shared by all instances.
 */
using System.Numerics;
using Vexa;
using Vexa.Physics;
using Physics = Vexa.Physics.Physics;

/// <summary>
/// The light-body flight of one actor: a rigid body driven each physics step by the jump's vertical and forward speed
/// curves, gravity when no vertical curve runs, steering input, border stops from the shared logic grid, and the
/// landing checks. Created, enabled, fed and disabled only by <see cref="MoveableObject"/>, which hears its states.
/// Not script-bound.
/// </summary>
public sealed class ActorQingGong : Behaviour, IFixedStepHandler
{
    const float GroundCheckReach = 3f;
    const float StuckSpeed = 0.5f;
    const float StuckSeconds = 1f;
    const float LostFallSeconds = 3f;

    static GridFindWay? gridFindWay;
    /// <summary>
    /// The width and height are the size of one cell, not of the whole map; WorldToLogic divides by
    /// them.
    /// </summary>
    static int origin_x, origin_y, width, height;

    float forwardSpeed;
    float m_GravityMultiplier = 1f;
    float turnSpeed = 1000f;
    float drag;
    bool autoJump;
    RigidBody? m_Rigidbody;
    Action<QingGongState>? stateCallBack;
    bool m_IsGrounded = true;
    float m_GroundCheckDistance = 0.3f;
    QingGongState curState;
    Vector3 inputDir;
    Curve? verticalCurve, horizonCurve;
    float stuckTimer;
    /// <summary>
    /// The fixed time at which the curves have their zero, not a countdown; both curves are read at
    /// the current fixed time minus this.
    /// </summary>
    float timer;
    bool isForceLand;
    Vector3 lastValidPos;
    float downTimer;
    /// <summary>
    /// Vertical speed of the last falling step. It is zero or negative and only sinks during a
    /// jump, since a higher reading lands the actor.
    /// </summary>
    float lastFallingSpeed;
    bool readyToGround;

    // Until a take-off from a valid cell is known, a lost fall goes back to where the current flight began.
    bool hasValidPos;
    /// <summary>
    /// Taken on enabling, so a second jump within the same flight does not move it.
    /// </summary>
    Vector3 flightStart;

    public float ForwardSpeed
    {
        get => forwardSpeed;
        set => forwardSpeed = value;
    }

    public float GravityMultiplier
    {
        get => m_GravityMultiplier;
        set => m_GravityMultiplier = value;
    }

    public bool AutoJump
    {
        get => autoJump;
        set => autoJump = value;
    }

    public float Drag
    {
        get => drag;
        set
        {
            if (drag == value)
                return;
            // Kept as given, though the body gets at least 0. With no body yet, the value waits
            // here until M_Rigidbody applies it.
            drag = value;
            if (m_Rigidbody != null && Alive(m_Rigidbody))
                m_Rigidbody.Drag = Math.Max(0, value);
        }
    }

    public QingGongState CurrentState => curState;

    public bool IsForceLanding => isForceLand;

    public Vector3 InputDir => inputDir;

    /// <summary>The flight's rigid body, made on first use: rotations frozen, no engine gravity, interpolated.</summary>
    public RigidBody M_Rigidbody
    {
        // Reading this can add a body to the object, so code that only wants to touch an existing
        // one, as Drag and OnDisabled do, must check the field instead.
        get
        {
            if (m_Rigidbody != null && Alive(m_Rigidbody))
                return m_Rigidbody;
            var rb = GetComponent<RigidBody>() ?? SceneObject.AddComponent<RigidBody>();
            rb.FreezeRotation = true;
            rb.UseGravity = false;
            rb.Interpolate = true;
            rb.Drag = Math.Max(0, drag);
            var collider = GetComponentInChildren<Collider>(includeInactive: true);
            if (collider != null)
            {
                collider.Material = new PhysicsMaterial("QingGong")
                {
                    FrictionCombine = CombineMode.Multiply,
                    BounceCombine = CombineMode.Multiply,
                    DynamicFriction = 0,
                    StaticFriction = 0,
                    Bounciness = 0,
                };
            }
            m_Rigidbody = rb;
            return rb;
        }
    }

    public void SetStateChangeCallBack(Action<QingGongState>? callback) => stateCallBack = callback;

    public void Clear() => stateCallBack = null;

    /// <summary>Starts a jump of <paramref name="curves"/>, <paramref name="progress"/> of the way through its curves.</summary>
    public void AddJumpForce(ActorQingGongObject curves, float progress)
    {
        ArgumentNullException.ThrowIfNull(curves);
        verticalCurve = curves.EnableVerticalCurve ? curves.VerticalCurve : null;
        if (curves.EnableHorizonCurve)
        {
            // Steering left from before the take-off would turn the body in flight, so a jump with
            // its own forward curve starts without any; new input can still arrive through
            // AdjustMoveMent.
            inputDir = Vector3.Zero;
            horizonCurve = curves.HorizonCurve;
        }
        else
            horizonCurve = null;
        stuckTimer = 0;
        lastFallingSpeed = 0;
        readyToGround = false;
        // Backdating the start skips the first part of the curves: with a Time of 2, a progress of
        // 0.25 and a fixed time of 10, the timer is 9.5 and a sample taken now reads the curves at
        // 0.5.
        timer = Time.FixedTime - curves.Time * progress;
        // With None, the next nonzero vertical speed counts as a change, so a second jump reports
        // Up again even if the body was already rising.
        curState = QingGongState.None;
        var p = Transform.Position;
        if (IsValidArea(p))
        {
            lastValidPos = p;
            hasValidPos = true;
        }
    }

    /// <summary>Once per flight: drops the curves and falls at least 10 units a second, at four times the gravity.</summary>
    public void ForceLanding()
    {
        if (isForceLand)
            return;
        isForceLand = true;
        // Without the vertical curve OnFixedStep applies gravity, and isForceLand makes it skip
        // steering and forward speed, so nothing there writes a horizontal speed again.
        verticalCurve = null;
        horizonCurve = null;
        var rb = M_Rigidbody;
        // A rise of 5 or a fall of 4 becomes -10, while a fall of 15 is kept.
        rb.Velocity = new Vector3(0, MathF.Min(rb.Velocity.Y, -10f), 0);
    }

    /// <summary>Steering in world x and z, at most 1 long; ignored while forcing a landing.</summary>
    public void AdjustMoveMent(float fx, float fy)
    {
        if (isForceLand)
            return;
        var d = new Vector3(fx, 0, fy);
        float len = d.Length();
        // (3, 4) becomes (0.6, 0.8), while (0.3, 0.4) stays as it is. The turn uses only the
        // direction; the length just has to exceed 0.1 for steering to count.
        inputDir = len > 1f ? d / len : d;
    }

    public void StopForwardMove()
    {
        horizonCurve = null;
        forwardSpeed = 0;
        var rb = M_Rigidbody;
        rb.Velocity = new Vector3(0, rb.Velocity.Y, 0);
    }

    protected override void OnEnabled()
    {
        curState = QingGongState.None;
        stuckTimer = downTimer = lastFallingSpeed = 0;
        isForceLand = autoJump = readyToGround = false;
        inputDir = Vector3.Zero;
        flightStart = Transform.Position;
    }

    protected override void OnDisabled()
    {
        if (m_Rigidbody != null && Alive(m_Rigidbody))
            DestroyImmediate(m_Rigidbody);
        m_Rigidbody = null;
    }

    public void OnFixedStep()
    {
        float dt = Time.FixedDeltaTime;
        var rb = M_Rigidbody;
        var velocity = rb.Velocity;
        bool curves = verticalCurve != null || horizonCurve != null;

        // A running curve may pass through zero speed at its top, so only a flight without curves
        // can count as stuck. A faster step does not clear the timer, only a take-off or enabling
        // does, so separate slow steps add up.
        if (!curves && MathF.Abs(velocity.Y) < StuckSpeed)
        {
            stuckTimer += dt;
            if (stuckTimer >= StuckSeconds)
            {
                Land();
                return;
            }
        }

        var position = rb.Position;
        if (curState == QingGongState.Down)
        {
            // After a stored -8, a reading of -5 lands the actor, while -9 is stored and the fall
            // goes on.
            if (velocity.Y > lastFallingSpeed)
            {
                // The fall was braked: something is underneath.
                Land();
                return;
            }
            lastFallingSpeed = velocity.Y;
            // Only steps with nothing below within 1000 units add to downTimer, so a long fall
            // towards real ground is not cut short.
            if (!Physics.RayCast(new Ray(position - new Vector3(0, 2, 0), -Vector3.UnitY), out _, 1000f, Physics.DefaultRayCastLayers))
                downTimer += dt;
            if (downTimer > LostFallSeconds)
            {
                rb.Position = hasValidPos ? lastValidPos : flightStart;
                Land();
                return;
            }
        }

        CheckGroundStatus(position);
        // A landed body gets no gravity or steering until a ground ray misses, it rises, or a new
        // jump brings a curve.
        if (m_IsGrounded && verticalCurve == null && horizonCurve == null)
            return;

        if (verticalCurve == null)
            rb.AddForce(Physics.Gravity * m_GravityMultiplier * (isForceLand ? 4f : 1f));

        if (!isForceLand)
        {
            if (inputDir.LengthSquared() > 0.01f)
            {
                var local = Transform.InverseTransformDirection(inputDir);
                // Signed angle in radians from the facing to the wanted direction. The turn is
                // proportional to it and so eases out: at a step of 0.02 seconds, 90 degrees
                // (1.571) gives 0.02 * 1000 * 1.571, about 31.4 degrees.
                float a = MathF.Atan2(local.X, local.Z);
                float degrees = dt * turnSpeed * a;
                rb.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Mathf.Deg2Rad) * rb.Rotation;
            }
            ForwardSpeedStep(rb, position, dt);
        }

        velocity = rb.Velocity;
        if (verticalCurve != null)
        {
            float vy = Sample(ref verticalCurve);
            velocity = new Vector3(velocity.X, vy, velocity.Z);
            rb.Velocity = velocity;
        }

        // A speed of exactly zero keeps the current state, so the top of a jump raises no report
        // of its own.
        var next = velocity.Y > 0 ? QingGongState.Up : velocity.Y < 0 ? QingGongState.Down : curState;
        if (next != curState)
        {
            curState = next;
            Report(next);
            if (next == QingGongState.Down)
                downTimer = 0;
        }
    }

    void ForwardSpeedStep(RigidBody rb, Vector3 position, float dt)
    {
        var facing = Transform.Forward;
        // In a fall forwardSpeed replaces the horizontal curve. It is written before the border
        // walk so that the walk follows the speed the body will really have.
        if (curState == QingGongState.Down)
        {
            var v0 = rb.Velocity;
            rb.Velocity = new Vector3(facing.X * forwardSpeed, v0.Y, facing.Z * forwardSpeed);
        }

        var v = rb.Velocity;
        var s = v * dt;
        float speed = v.Length();
        var u = speed > 1e-5f ? v / speed : Vector3.Zero;
        float reach = s.Length();
        // Points every 0.5 units along this step's path are tested, beginning at the body itself:
        // 30 units a second over 0.02 seconds reaches 0.6, so 0 and 0.5 are tested.
        for (float e = 0; e <= reach; e += 0.5f)
        {
            if (!IsBorder(position + u * e))
                continue;
            // An auto jump may cross borders; the last check of this method stops it where the
            // valid area ends.
            if (autoJump)
                break;
            rb.Velocity = new Vector3(0, v.Y, 0);
            return;
        }

        if (curState != QingGongState.Down && horizonCurve != null)
        {
            float forward = Sample(ref horizonCurve);
            var v1 = rb.Velocity;
            rb.Velocity = new Vector3(facing.X * forward, v1.Y, facing.Z * forward);
        }

        if (autoJump && IsValidArea(position) && !IsValidArea(position + s))
        {
            StopForwardMove();
            autoJump = false;
        }
    }

    /// <summary>The curve at the time into the jump, held at its last key; a curve that reached its end is dropped.</summary>
    float Sample(ref Curve? curve)
    {
        var c = curve!;
        float t = Time.FixedTime - timer;
        float end = c.LastKeyTime;
        // Clearing through the ref empties the caller's field, so the last key's speed still holds
        // for this step and, for the vertical curve, gravity takes over on the next.
        if (t >= end)
        {
            t = end;
            curve = null;
        }
        return c.Evaluate(t);
    }

    void CheckGroundStatus(Vector3 position)
    {
        if (curState != QingGongState.Up)
        {
            // The long probe announces the ground and the short one follows it. As the ray starts
            // 0.1 above the body, they reach 2.9 and then 0.2 units below it.
            float reach = readyToGround ? m_GroundCheckDistance : GroundCheckReach;
            int mask = ~(LayerBits.Of(GameLayers.Role) | LayerBits.Of(GameLayers.MainRole) | LayerBits.Of(GameLayers.Clickable));
            if (Physics.RayCast(new Ray(position + new Vector3(0, 0.1f, 0), -Vector3.UnitY), out _, reach, mask))
            {
                if (!readyToGround && verticalCurve == null)
                {
                    readyToGround = true;
                    Report(QingGongState.ReadyToGround);
                }
                // A hit leaves m_IsGrounded as it was: only Land sets it, while a miss or rising
                // clears it.
                return;
            }
        }
        m_IsGrounded = false;
    }

    void Land()
    {
        m_IsGrounded = true;
        if (stateCallBack == null)
            return;
        // A stuck or braked landing can come before the probe saw ground; the listener still hears
        // ReadyToGround ahead of OnGround, and once per jump.
        if (!readyToGround)
        {
            readyToGround = true;
            Report(QingGongState.ReadyToGround);
        }
        Report(QingGongState.OnGround);
    }

    void Report(QingGongState state) => stateCallBack?.Invoke(state);


    // ---- the logic grid shared by all actors ----

    public static void SetGridFindWay(GridFindWay? grid) => gridFindWay = grid;

    public static void SetLogicMap(int originX, int originY, int cellWidth, int cellHeight)
    {
        origin_x = originX;
        origin_y = originY;
        width = cellWidth;
        height = cellHeight;
    }

    /// <summary>The cell of a world point; a non-finite quotient gives the smallest int, which every grid test takes as outside.</summary>
    public static (int X, int Y) WorldToLogic(float x, float z) => (ToCell((x - origin_x) / width), ToCell((z - origin_y) / height));

    /// <summary>
    /// With an origin of 100 and a cell width of 2, x = 105 gives 2.5 and so cell 2. A cell size of
    /// 0 makes the float division infinite or NaN instead of throwing, and that is caught here.
    /// </summary>
    static int ToCell(float q) => float.IsFinite(q) ? (int)q : int.MinValue;

    public static bool IsValidArea(Vector3 p)
    {
        // Without a grid no cell is valid and none is a border, so flights are not stopped at
        // borders and a take-off records no return point.
        if (gridFindWay == null)
            return false;
        var (x, y) = WorldToLogic(p.X, p.Z);
        return !gridFindWay.IsBlock(x, y);
    }

    public static bool IsBorder(Vector3 p)
    {
        if (gridFindWay == null)
            return false;
        var (x, y) = WorldToLogic(p.X, p.Z);
        return gridFindWay.IsBorder(x, y);
    }

    public static bool IsTunnelArea(Vector3 p)
    {
        if (gridFindWay == null)
            return false;
        var (x, y) = WorldToLogic(p.X, p.Z);
        return gridFindWay.IsTunnelArea(x, y);
    }
}

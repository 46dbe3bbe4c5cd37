using System.Numerics;
using Corvane;
using Vexa;

/// <summary>
/// One homing projectile: it flies along the straight line to the target's current position at a speed that grows
/// with its acceleration, shifted sideways and up by its curves over the flight's progress, and lands when a frame's
/// step reaches the target. Moves once per frame on the scaled frame time. Its own effect restarts at each launch.
/// </summary>
public sealed class ProjectileSingle : Projectile, IFrameHandler
{
    [AuthoredField]
    internal float speed = 5;

    [AuthoredField]
    internal float acceleration = 10;

    [AuthoredField]
    internal Curve moveXCurve = Curve.Constant(1);

    [AuthoredField]
    internal float moveXMultiplier;

    [AuthoredField]
    internal Curve moveYCurve = Curve.Constant(1);

    [AuthoredField]
    internal float moveYMultiplier;

    [AuthoredField]
    internal EffectControl? hitEffect;

    [AuthoredField]
    internal bool hitEffectWithRotation = true;

    Vector3 sourceScale;
    Transform? target;
    int layer;
    Action? hited;
    Action? complete;
    Vector3 startPosition;
    Vector3 normalPosition;
    float currentSpeed;
    EffectControl? effect;
    Vector3 targetPosition;
    bool hasTargetPosition;
    bool flying;

    /// <summary>True from <see cref="Play"/> until the projectile has landed.</summary>
    internal bool IsFlying => flying;

    internal float CurrentSpeed => currentSpeed;

    protected override void OnCreated() => effect = GetComponent<EffectControl>();

    public override void Play(Vector3 sourceScale, Transform? target, int layer, Action? hited, Action? complete)
    {
        this.sourceScale = sourceScale;
        this.target = target;
        this.layer = layer;
        this.hited = hited;
        this.complete = complete;
        startPosition = normalPosition = Transform.Position;
        currentSpeed = speed;
        // Played at nothing, it aims where the last target was, or lands where it stands.
        if (!hasTargetPosition && (target == null || !target.IsAlive))
            targetPosition = startPosition;
        flying = true;
        if (effect != null && effect.IsAlive)
        {
            effect.Reset();
            effect.Play();
        }
    }

    public void OnFrame()
    {
        if (!flying)
            return;
        float dt = Time.DeltaTime;
        if (target != null && target.IsAlive)
        {
            targetPosition = target.Position;
            hasTargetPosition = true;
        }
        currentSpeed += acceleration * dt;
        var d = targetPosition - normalPosition;
        float distance = d.Length();
        var u = distance > Epsilon ? d / distance : Vector3.Zero;
        var step = u * (currentSpeed * dt);
        float total = Vector3.Distance(targetPosition, startPosition);
        // A flight whose start and target coincide has no progress to measure: it lands at once.
        if (step.LengthSquared() < distance * distance && total > Epsilon)
        {
            normalPosition += step;
            float p = 1 - distance / total;
            Transform.Position = Offset(normalPosition, u, p, moveXCurve, moveXMultiplier, moveYCurve, moveYMultiplier);
            Transform.LookAt(targetPosition);
            return;
        }
        Land();
    }

    void Land()
    {
        Transform.Position = targetPosition;
        flying = false;
        HandOverHit(hitEffect, Transform.Position, Transform.Rotation, hitEffectWithRotation, sourceScale, layer, nameof(ProjectileSingle));
        // Both are taken first: a callback that plays the projectile again keeps its new callbacks.
        var h = hited;
        var c = complete;
        hited = null;
        complete = null;
        Callbacks.Call(h, nameof(ProjectileSingle), "hit");
        Callbacks.Call(c, nameof(ProjectileSingle), "complete");
    }
}

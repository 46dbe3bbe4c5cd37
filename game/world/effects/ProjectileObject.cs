using System.Numerics;
using Vexa;

namespace Corvane;

/// <summary>
/// One path of a projectile group: after its delay it makes its flying effect from the template and moves it toward
/// the aim point (the group's target plus an offset) at a speed shaped by its curve over the flight's progress, with
/// sideways and vertical offsets. On arrival it hands its impact effect to the scripts, stops its flying effect (which
/// is destroyed once its fade-out time has passed, or when it finishes by itself) and stops playing.
/// </summary>
[Serializable]
public sealed class ProjectileObject
{
    public EffectControl? effectPrefab;
    public float delay;
    public float speedBase = 5;
    public Curve speedCurve = Curve.Constant(1);
    public float speedMultiplier = 5;
    public Curve moveXCurve = Curve.Constant(1);
    public float moveXMultiplier = 1;
    public Curve moveYCurve = Curve.Constant(1);
    public float moveYMultiplier = 1;
    public Vector3 targetOffset;
    public EffectControl? hitEffect;

    Vector3 sourceScale;
    float delayTime;
    int layer;
    EffectControl? effect;
    Vector3 startPosition;
    Vector3 normalPosition;
    bool playing;
    bool started;
    EffectControl? fading;
    float fadeLeft;

    /// <summary>The path is in flight.</summary>
    public bool Playing => playing;

    /// <summary>The delay has passed and the flying effect exists.</summary>
    public bool Started => started;

    /// <summary>The flying effect of the current flight, or null.</summary>
    public EffectControl? Effect => effect;

    /// <summary>The authored settings without the state of a flight: what a copy of the group starts from.</summary>
    public ProjectileObject CloneAuthored() => new()
    {
        effectPrefab = effectPrefab,
        delay = delay,
        speedBase = speedBase,
        speedCurve = speedCurve,
        speedMultiplier = speedMultiplier,
        moveXCurve = moveXCurve,
        moveXMultiplier = moveXMultiplier,
        moveYCurve = moveYCurve,
        moveYMultiplier = moveYMultiplier,
        targetOffset = targetOffset,
        hitEffect = hitEffect,
    };

    public void Play(Vector3 sourceScale, Vector3 position, int layer)
    {
        this.sourceScale = sourceScale;
        this.layer = layer;
        startPosition = normalPosition = position;
        delayTime = delay;
        playing = true;
        started = false;
    }

    public void Update(Vector3 targetPosition)
    {
        if (!playing)
            return;
        float dt = Time.DeltaTime;
        if (!started)
        {
            delayTime -= dt;
            if (delayTime > 0)
                return;
            Start();
        }
        var aim = targetPosition + targetOffset;
        var d = aim - normalPosition;
        float distance = d.Length();
        var u = distance > Projectile.Epsilon ? d / distance : Vector3.Zero;
        float total = Vector3.Distance(aim, startPosition);
        // A flight whose start and aim coincide has no progress to measure: it arrives at once.
        if (total <= Projectile.Epsilon)
        {
            Arrive(aim);
            return;
        }
        float p = 1 - distance / total;
        float speed = speedBase + speedMultiplier * speedCurve.Evaluate(p);
        var step = u * (speed * dt);
        if (step.LengthSquared() < distance * distance)
        {
            normalPosition += step;
            if (effect != null && effect.IsAlive)
            {
                var t = effect.Transform;
                t.Position = Projectile.Offset(normalPosition, u, p, moveXCurve, moveXMultiplier, moveYCurve, moveYMultiplier);
                t.LookAt(aim);
            }
            return;
        }
        Arrive(aim);
    }

    void Start()
    {
        started = true;
        if (effectPrefab == null || !effectPrefab.IsAlive)
            return;
        var copy = SceneObject.Instantiate(effectPrefab.SceneObject);
        copy.Transform.Position = startPosition;
        copy.SetActive(true);
        effect = copy.GetComponent<EffectControl>();
        if (effect == null)
        {
            VexaObject.Destroy(copy);
            return;
        }
        effect.Reset();
        effect.Play();
        // The path owns the copy: it goes when it finishes (a finish is the signal to recycle).
        effect.FinishEvent += () => VexaObject.Destroy(copy);
    }

    void Arrive(Vector3 aim)
    {
        playing = false;
        var rotation = Quaternion.Identity;
        if (effect != null && effect.IsAlive)
        {
            effect.Transform.Position = aim;
            rotation = effect.Transform.Rotation;
        }
        Projectile.HandOverHit(hitEffect, aim, rotation, true, sourceScale, layer, nameof(ProjectileMulitiply));
        Release();
    }

    /// <summary>Stops the flying effect: its particles play out for its fade-out time, then it is destroyed.</summary>
    void Release()
    {
        var e = effect;
        effect = null;
        if (e == null || !e.IsAlive)
            return;
        // One fade at a time: an earlier one still running goes now.
        if (fading != null && fading.IsAlive)
            VexaObject.Destroy(fading.SceneObject);
        fading = e;
        fadeLeft = e.Fadeout;
        e.Stop();
    }

    /// <summary>Counts down the fade of the last flying effect; called every frame by the group, in flight or not.</summary>
    internal void TickFade(float dt)
    {
        if (fading == null)
            return;
        fadeLeft -= dt;
        if (fadeLeft > 0 && fading.IsAlive)
            return;
        if (fading.IsAlive)
            VexaObject.Destroy(fading.SceneObject);
        fading = null;
    }

    /// <summary>Ends the flight at once and destroys the flying effect (its group is going).</summary>
    internal void Abort()
    {
        playing = false;
        if (effect != null && effect.IsAlive)
            VexaObject.Destroy(effect.SceneObject);
        if (fading != null && fading.IsAlive)
            VexaObject.Destroy(fading.SceneObject);
        effect = null;
        fading = null;
    }
}

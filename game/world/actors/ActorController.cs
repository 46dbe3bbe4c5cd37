using System.Collections;
using Corvane;
using Vexa;
using Vexa.Animation;
using Vexa.Physics;
using Vexa.Script;

/// <summary>
/// The actor's combat-presentation hub for the scripts: its authored hurt and projectile tables, the main-role flag
/// (which moves the area collider to the main-role layer), the target and kind switches handed on to the actor's
/// triggers, and a hit split into timed partial hits with random weights.
/// Script-bound (narrow form): <see cref="EnableEffect"/>, <see cref="EnableCameraShake"/>, <see cref="StopEffects"/>,
/// <see cref="Blink"/>, <see cref="PlayProjectile"/>, <see cref="PlayHurtShow"/>, <see cref="PlayHurt"/>,
/// <see cref="PlayBeHurt"/>, the be-hurt fields, <see cref="Target"/> and <see cref="IsMainRole"/>; the rest is hidden.
/// </summary>
[LuaBind]
public sealed class ActorController : Behaviour
{
    public enum HurtPositionEnum
    {
        Root = 0,
        HurtPoint = 1,
    }

    public enum HurtRotationEnum
    {
        Target = 0,
        HitDirection = 1,
    }

    [AuthoredField]
    internal ProjectileData[] projectiles = [];

    [AuthoredField]
    internal HurtData[] hurts = [];

    [AuthoredField]
    internal Collider? areaCollider;

    public AssetID beHurtEffecct;

    public Transform? beHurtPosition;

    public bool beHurtAttach;

    ActorTriggers? actorTriggers;
    bool isMainRole = true;
    Transform? target;
    Animator? animator;

    [LuaHide]
    public ProjectileData[] Projectiles => projectiles;

    [LuaHide]
    public HurtData[] Hurts => hurts;

    [LuaHide]
    public Animator? Animator => animator;

    public Transform? Target
    {
        get => target;
        set
        {
            target = value;
            var triggers = GetComponent<ActorTriggers>();
            if (Alive(triggers))
                triggers!.Target = value;
        }
    }

    public bool IsMainRole
    {
        get => isMainRole;
        set
        {
            if (isMainRole == value)
                return;
            isMainRole = value;
            if (Alive(areaCollider))
                areaCollider!.SceneObject.Layer = value ? GameLayers.MainRole : GameLayers.Default;
        }
    }

    protected override void OnCreated()
    {
        animator = GetComponent<Animator>();
        actorTriggers = GetComponent<ActorTriggers>();
    }

    public void EnableEffect(bool enable)
    {
        if (Alive(actorTriggers))
            actorTriggers!.EnableEffect = enable;
    }

    [LuaHide]
    public void EnableHalt(bool enable)
    {
        if (Alive(actorTriggers))
            actorTriggers!.EnableHalt = enable;
    }

    public void EnableCameraShake(bool enable)
    {
        if (Alive(actorTriggers))
            actorTriggers!.EnableCameraShake = enable;
    }

    [LuaHide]
    public void EnableCameraFOV(bool enable)
    {
        if (Alive(actorTriggers))
            actorTriggers!.EnableCameraFOV = enable;
    }

    [LuaHide]
    public void EnableFootsteps(bool enable)
    {
        if (Alive(actorTriggers))
            actorTriggers!.EnableFootsteps = enable;
    }

    /// <summary>Scene fades are not switched from the actor.</summary>
    [LuaHide]
    public void EnableSceneFade(bool enable)
    {
    }

    public void StopEffects()
    {
        if (Alive(actorTriggers))
            actorTriggers!.StopEffects();
    }

    // Presentation the scripts play themselves; the calls are accepted and make no callback.
    public void Blink()
    {
    }

    public void PlayProjectile(string action, Transform? root, Transform? hurtPoint, Action? hited)
    {
    }

    public void PlayHurtShow(string skillAction, Transform? root, Transform? hurtPoint, Action<float>? perHit)
    {
    }

    public void PlayBeHurt()
    {
    }

    /// <summary>
    /// Splits the hit of a skill action into its authored partial hits (the first delivered inside this call); an
    /// action without a row, or with no partial hits, is delivered whole at once.
    /// </summary>
    public void PlayHurt(string skillAction, Action<float> perHit)
    {
        ArgumentNullException.ThrowIfNull(perHit);
        for (int i = 0; i < hurts.Length; i++)
        {
            if (!string.Equals(hurts[i].Action, skillAction, StringComparison.Ordinal))
                continue;
            if (hurts[i].HitCount >= 1)
            {
                Scheduler.RunCoroutine(PlayHit(hurts[i], perHit));
                return;
            }
            break;
        }
        perHit(1f);
    }

    /// <summary>
    /// Partial hits with random weights from 10 to 98 that add up to the whole, spaced by the row's interval in game
    /// time (a hit-stop stretches them); it ends quietly once the controller is gone.
    /// </summary>
    [LuaHide]
    public IEnumerator PlayHit(HurtData data, Action<float> perHit)
    {
        ArgumentNullException.ThrowIfNull(perHit);
        int count = Math.Max(data.HitCount, 0);
        var weights = new int[count];
        int total = 0;
        for (int i = 0; i < count; i++)
        {
            weights[i] = RandomNumbers.Range(10, 99);
            total += weights[i];
        }
        for (int i = 0; i < count; i++)
        {
            perHit((float)weights[i] / total);
            yield return new WaitSeconds(data.HitInterval);
            if (!IsAlive)
                yield break;
        }
    }

    /// <summary>Calls <paramref name="hited"/> after half a game second while the controller still exists.</summary>
    [LuaHide]
    public IEnumerator PlayProjectileWithoutEffect(Action? hited)
    {
        yield return new WaitSeconds(0.5f);
        if (IsAlive)
            hited?.Invoke();
    }
}

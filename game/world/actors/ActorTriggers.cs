using Corvane;
using Vexa;
using Vexa.Animation;

/// <summary>
/// Owner of an actor's animator-event triggers, one authored array per kind. At wake-up it subscribes every trigger
/// to the dispatcher of its object, each frame it updates them, and it switches each kind on or off as a whole.
/// It is the target provider of its triggers: <see cref="Target"/> is set by the actor's controller.
/// </summary>
public sealed class ActorTriggers : Behaviour, IFrameHandler, IActorTarget
{
    [AuthoredField]
    internal ActorTriggerEffect[] effects = [];

    [AuthoredField]
    internal ActorTriggerHalt[] halts = [];

    [AuthoredField]
    internal ActorTriggerSound[] sounds = [];

    [AuthoredField]
    internal ActorTriggerCameraShake[] cameraShakes = [];

    [AuthoredField]
    internal ActorTriggerCameraFOV[] cameraFOVs = [];

    [AuthoredField]
    internal ActorTriggerFootstep[] footsteps = [];

    Animator? animator;
    bool enableEffect = true;
    bool enableHalt = true;
    bool enableCameraShake = true;
    bool enableCamera = true;
    readonly bool enableSceneFade = true;
    bool enableFootsteps = true;

    public ActorTriggerEffect[] Effects => effects;

    public ActorTriggerHalt[] Halts => halts;

    public ActorTriggerSound[] Sounds => sounds;

    public ActorTriggerCameraShake[] CameraShakes => cameraShakes;

    public ActorTriggerCameraFOV[] CameraFOVs => cameraFOVs;

    public ActorTriggerFootstep[] FootSteps => footsteps;

    public Animator? Animator => animator;

    public Transform? Target { get; set; }

    public bool EnableEffect
    {
        get => enableEffect;
        set => Switch(ref enableEffect, effects, value);
    }

    /// <summary>
    /// Switching halts off also ends a stop in progress: its countdown no longer runs, so the game would otherwise
    /// stay slowed until halts came back on.
    /// </summary>
    public bool EnableHalt
    {
        get => enableHalt;
        set
        {
            if (Switch(ref enableHalt, halts, value) && !value)
            {
                for (int i = 0; i < halts.Length; i++)
                {
                    if (halts[i].IsHalting)
                        halts[i].Reset();
                }
            }
        }
    }

    public bool EnableCameraShake
    {
        get => enableCameraShake;
        set => Switch(ref enableCameraShake, cameraShakes, value);
    }

    public bool EnableCameraFOV
    {
        get => enableCamera;
        set => Switch(ref enableCamera, cameraFOVs, value);
    }

    public bool EnableFootsteps
    {
        get => enableFootsteps;
        set => Switch(ref enableFootsteps, footsteps, value);
    }

    /// <summary>Scene fades are not switched from here: reading gives true, setting does nothing.</summary>
    public bool EnableSceneFade
    {
        get => enableSceneFade;
        set { }
    }

    public void StopEffects()
    {
        for (int i = 0; i < effects.Length; i++)
            effects[i].StopEffects();
    }

    protected override void OnCreated()
    {
        animator = GetComponent<Animator>();
        var dispatcher = this.GetOrAddComponent<AnimatorEventDispatcher>();
        Init(effects, dispatcher);
        Init(halts, dispatcher);
        Init(sounds, dispatcher);
        Init(cameraShakes, dispatcher);
        Init(cameraFOVs, dispatcher);
        Init(footsteps, dispatcher);
        SetEnabled(halts, enableHalt);
        SetEnabled(cameraShakes, enableCameraShake);
        SetEnabled(cameraFOVs, enableCamera);
    }

    void Init<T>(T[]? triggers, AnimatorEventDispatcher dispatcher) where T : ActorTriggerBase
    {
        if (triggers == null)
            return;
        for (int i = 0; i < triggers.Length; i++)
            triggers[i]?.Init(this, dispatcher, this);
    }

    void IFrameHandler.OnFrame()
    {
        Update(cameraFOVs);
        Update(effects);
        Update(halts);
        Update(sounds);
        Update(cameraShakes);
        Update(footsteps);
    }

    static void Update<T>(T[] triggers) where T : ActorTriggerBase
    {
        for (int i = 0; i < triggers.Length; i++)
            triggers[i]?.Update();
    }

    // Switches one kind as a whole; false when it was so already.
    static bool Switch<T>(ref bool enabled, T[] triggers, bool value) where T : ActorTriggerBase
    {
        if (enabled == value)
            return false;
        enabled = value;
        SetEnabled(triggers, value);
        return true;
    }

    static void SetEnabled<T>(T[] triggers, bool value) where T : ActorTriggerBase
    {
        for (int i = 0; i < triggers.Length; i++)
        {
            if (triggers[i] != null)
                triggers[i].Enalbed = value;
        }
    }

    // A hidden or removed actor must not leave the whole game slowed.
    protected override void OnDisabled()
    {
        for (int i = 0; i < halts.Length; i++)
            halts[i]?.Reset();
    }
}

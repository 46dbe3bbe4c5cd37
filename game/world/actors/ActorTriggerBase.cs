using System.Collections;
using Corvane;
using Vexa;
using Vexa.Animation;

/// <summary>
/// One authored reaction of an actor to one animator event: it listens for its event name on the actor's dispatcher,
/// waits its delay in game time when it has one, and then fires its kind's reaction with the event's source, the
/// actor's target as it was at the event, and the state that raised it.
/// </summary>
[Serializable]
public abstract class ActorTriggerBase
{
    [AuthoredField]
    internal string? eventName;

    [AuthoredField]
    internal float delay;

    [AuthoredField]
    internal bool enabled = true;

    SignalHandle? signalHandle;
    Transform? transform;
    IActorTarget? target;

    public ActorTriggers? ActorTriggers { get; private set; }

    public string EventName => eventName ?? string.Empty;

    /// <summary>The subscription to the event name, kept for the trigger's life.</summary>
    public SignalHandle? SignalHandle => signalHandle;

    public bool IsEnabled => enabled;

    public bool Enalbed
    {
        set => enabled = value;
    }

    /// <summary>Event source: the transform of the dispatcher's object.</summary>
    protected Transform? Source => transform;

    /// <summary>Subscribes to the event name; the subscription lasts as long as the trigger.</summary>
    public virtual void Init(ActorTriggers actorTriggers, AnimatorEventDispatcher dispatcher, IActorTarget target)
    {
        ArgumentNullException.ThrowIfNull(dispatcher);
        ActorTriggers = actorTriggers;
        transform = dispatcher.Transform;
        this.target = target;
        signalHandle = dispatcher.ListenEvent(EventName, OnAnimatorEvent);
    }

    public virtual void Update()
    {
        if (enabled)
            UpdateTrigger();
    }

    protected virtual void UpdateTrigger()
    {
    }

    protected abstract void OnEventTriggered(Transform? source, Transform? target, AnimatorStateInfo stateInfo);

    public void OnAnimatorEvent(string param, AnimatorStateInfo stateInfo)
    {
        if (!enabled)
            return;
        var source = transform;
        var now = target?.Target;
        if (delay <= 0f)
        {
            OnEventTriggered(source, now, stateInfo);
            return;
        }
        Scheduler.RunCoroutine(DelayTrigger(source, now, stateInfo));
    }

    // The switch is not consulted again: only an actor that went away or was hidden meanwhile drops the firing.
    IEnumerator DelayTrigger(Transform? source, Transform? target, AnimatorStateInfo stateInfo)
    {
        yield return new WaitSeconds(delay);
        if (!VexaObject.Alive(source) || !source!.SceneObject.IsAlive || !source.SceneObject.ActiveInHierarchy)
            yield break;
        OnEventTriggered(source, target, stateInfo);
    }
}

using Corvane;
using Vexa;
using Vexa.Animation;

/// <summary>
/// An authored effect slot of an actor's event, with a stop event that stops the effects it holds. Firing spawns
/// nothing here: the scripts play skill effects themselves.
/// </summary>
[Serializable]
public sealed class ActorTriggerEffect : ActorTriggerBase
{
    [AuthoredField]
    internal AssetID effectAsset;

    [AuthoredField]
    internal bool playAtTarget;

    [AuthoredField]
    internal Transform? referenceNode;

    [AuthoredField]
    internal bool isAttach;

    [AuthoredField]
    internal bool isRotation;

    [AuthoredField]
    internal string? stopEvent;

    [AuthoredField]
    internal bool playAtPos;

    SignalHandle? stopHandle;
    readonly LinkedList<EffectControl> effects = new();

    public LinkedList<EffectControl> Effects => effects;

    public string StopEvent => stopEvent ?? string.Empty;

    public override void Init(ActorTriggers actorTriggers, AnimatorEventDispatcher dispatcher, IActorTarget target)
    {
        base.Init(actorTriggers, dispatcher, target);
        // An unnamed stop event would hear every unnamed action.
        if (!string.IsNullOrEmpty(stopEvent))
            stopHandle = dispatcher.ListenEvent(stopEvent, (_, _) => StopEffects());
    }

    /// <summary>The subscription to the stop event; none without one.</summary>
    public SignalHandle? StopHandle => stopHandle;

    protected override void OnEventTriggered(Transform? source, Transform? target, AnimatorStateInfo stateInfo)
    {
    }

    public void StopEffects()
    {
        for (var node = effects.First; node != null; node = node.Next)
        {
            if (VexaObject.Alive(node.Value))
                node.Value.Stop();
        }
    }
}

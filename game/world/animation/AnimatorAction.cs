using Vexa;
using Vexa.Animation;

namespace Corvane;

/// <summary>A named event with a free parameter, raised by an animator state and delivered by the object's dispatcher.</summary>
[Serializable]
public struct AnimatorAction
{
    [AuthoredField]
    internal string? eventName;

    [AuthoredField]
    internal string? eventParam;

    public AnimatorAction(string eventName, string eventParam)
    {
        this.eventName = eventName;
        this.eventParam = eventParam;
    }

    public readonly string EventName => eventName ?? string.Empty;

    public readonly string EventParam => eventParam ?? string.Empty;

    /// <summary>Hands the event to the dispatcher on the animator's own object; without one the event is dropped.</summary>
    public readonly void TriggerAction(Animator animator, AnimatorStateInfo stateInfo)
    {
        var dispatcher = animator.GetComponent<AnimatorEventDispatcher>();
        if (dispatcher is null || !dispatcher.IsAlive)
            return;
        dispatcher.DispatchEvent(EventName, EventParam, stateInfo);
    }
}

using Vexa.Animation;

namespace Corvane;

/// <summary>Event waits and subscriptions on an animator, through the dispatcher of its object (added, not saved, when missing).</summary>
public static class AnimatorExtensions
{
    public static AnimatorEventWait WaitEvent(this Animator animator, string eventName)
        => animator.GetOrAddComponentDontSave<AnimatorEventDispatcher>().WaitEvent(eventName);

    public static void WaitEvent(this Animator animator, string eventName, AnimatorEventDelegate? complete)
        => animator.GetOrAddComponentDontSave<AnimatorEventDispatcher>().WaitEvent(eventName, complete);

    public static SignalHandle ListenEvent(this Animator animator, string eventName, AnimatorEventDelegate listener)
        => animator.GetOrAddComponentDontSave<AnimatorEventDispatcher>().ListenEvent(eventName, listener);
}

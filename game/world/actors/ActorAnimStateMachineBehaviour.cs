using Vexa.Animation;

/// <summary>Placed on an actor's animator states: entering or leaving one activates the clips of the state the layer plays next.</summary>
public sealed class ActorAnimStateMachineBehaviour : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex, AnimatorControllerPlayable controller)
        => ActorAnimControllers.OnStateEnter(animator, stateInfo, layerIndex, controller);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex, AnimatorControllerPlayable controller)
        => ActorAnimControllers.OnStateExit(animator, stateInfo, layerIndex, controller);
}

/*
 * Forwards state entry and exit to Raise, which runs the matching action list from first to last,
 * handing each action the same animator and state info.
 */
using Vexa;
using Vexa.Animation;

namespace Corvane;

/// <summary>Raises its authored events, in order, when the animator enters and when it leaves the state.</summary>
public sealed class AnimatorStateBehaviour : StateMachineBehaviour
{
    [AuthoredField]
    internal AnimatorAction[]? enterActions;

    [AuthoredField]
    internal AnimatorAction[]? exitActions;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Raise(enterActions, animator, stateInfo);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Raise(exitActions, animator, stateInfo);

    static void Raise(AnimatorAction[]? actions, Animator animator, AnimatorStateInfo stateInfo)
    {
        if (actions == null)
            return;
        // Actions run one after another in this call, so an exception from one keeps the later
        // ones from running.
        for (int i = 0; i < actions.Length; i++)
            actions[i].TriggerAction(animator, stateInfo);
    }
}

/*
 * Clears listed triggers on the animator at state entry and exit, so one set earlier does not stay
 * pending past that point. Each callback turns its names into hashes when it finds any, then hands
 * the stored keys to Reset.
 */
using Vexa;
using Vexa.Animation;

namespace Corvane;

/// <summary>Resets authored trigger parameters whenever the state is entered and left; names are hashed once.</summary>
public sealed class AnimatorResetBehaviour : StateMachineBehaviour
{
    [AuthoredField]
    internal string[]? enterResets;

    [AuthoredField]
    internal string[]? exitResets;

    int[]? enterResetKeys;
    int[]? exitResetKeys;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (enterResets != null)
        {
            enterResetKeys = Hashes(enterResets);
            // Dropping the names marks them as converted: later entries skip hashing and reuse the
            // keys.
            enterResets = null;
        }
        Reset(animator, enterResetKeys);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (exitResets != null)
        {
            exitResetKeys = Hashes(exitResets);
            exitResets = null;
        }
        Reset(animator, exitResetKeys);
    }

    static int[] Hashes(string[] names)
    {
        var keys = new int[names.Length];
        for (int i = 0; i < names.Length; i++)
            keys[i] = Animator.StringToHash(names[i]);
        return keys;
    }

    static void Reset(Animator animator, int[]? keys)
    {
        // Keys are still null here when this side had no names to hash.
        if (keys == null)
            return;
        for (int i = 0; i < keys.Length; i++)
            animator.ResetTrigger(keys[i]);
    }
}

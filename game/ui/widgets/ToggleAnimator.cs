using System.Collections;
using Vexa;
using Vexa.Animation;

namespace Corvane;

/// <summary>Sets a boolean animator parameter to its toggle's state, waiting for the animator to be ready when it is not.</summary>
public sealed class ToggleAnimator : ToggleBehaviour
{
    [AuthoredField]
    public Animator? animator;
    [AuthoredField]
    public string stateName = string.Empty;

    Routine? waiting;

    bool Ready => animator != null && animator.IsAlive && animator.IsInitialized && animator.IsActiveAndEnabled;

    public override void OnToggleChanged(bool isOn)
    {
        if (Ready)
        {
            animator!.SetBool(stateName, isOn);
            return;
        }
        if (!IsActiveAndEnabled)
            return;
        if (waiting != null)
            StopRoutine(waiting);
        waiting = StartRoutine(WaitAnimatorAndSetup());
    }

    public IEnumerator WaitAnimatorAndSetup()
    {
        while (!Ready)
            yield return null;
        waiting = null;
        if (toggle != null && toggle.IsAlive)
            animator!.SetBool(stateName, toggle.IsOn);
    }
}

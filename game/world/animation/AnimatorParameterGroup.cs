/*
 * Pushes a list of typed values into an animator, at the first run or whenever SetParameters is
 * called. The first run applies them at once if the animator is initialized; otherwise it starts a
 * routine that looks again on each resume until it is. Both paths end in SetParameters, which
 * picks the setter by each entry's type.
 */
using System.Collections;
using Vexa;
using Vexa.Animation;

namespace Corvane;

/// <summary>An authored set of animator parameter values, applied once the animator is ready (by hash, in order).</summary>
public sealed class AnimatorParameterGroup : Behaviour
{
    /// <summary>One authored value; only the hash is used at run time, the name is kept for authoring.</summary>
    [Serializable]
    public struct Parameter
    {
        public string Name;
        public int ID;
        /// <summary>
        /// Selects which value field is read; the other two are ignored. A Trigger entry reads
        /// BooleanValue.
        /// </summary>
        public AnimatorControllerParameterType ParameterType;
        public bool BooleanValue;
        public int IntegerValue;
        public float FloatValue;
    }

    [AuthoredField]
    internal Animator? animator;

    [AuthoredField]
    internal bool activeOnInitialize = true;

    [AuthoredField]
    internal Parameter[]? parameters;

    public Animator? GetAnimator() => animator;

    protected override void OnFirstRun()
    {
        if (!activeOnInitialize || !Alive(animator))
            return;
        if (animator!.IsInitialized)
            SetParameters();
        else
            StartRoutine(WaitForAnimator());
    }

    IEnumerator WaitForAnimator()
    {
        while (true)
        {
            // Checked on each pass because the animator can be destroyed between resumes; the
            // routine then ends with nothing applied.
            if (!Alive(animator))
                yield break;
            if (animator!.IsInitialized)
            {
                SetParameters();
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>
    /// Ignores activeOnInitialize and does not wait for IsInitialized, so a direct caller has to
    /// pick the moment.
    /// </summary>
    public void SetParameters()
    {
        if (!Alive(animator) || parameters == null)
            return;
        for (int i = 0; i < parameters.Length; i++)
        {
            ref readonly var p = ref parameters[i];
            switch (p.ParameterType)
            {
                case AnimatorControllerParameterType.Float:
                    animator!.SetFloat(p.ID, p.FloatValue);
                    break;
                case AnimatorControllerParameterType.Int:
                    animator!.SetInteger(p.ID, p.IntegerValue);
                    break;
                case AnimatorControllerParameterType.Bool:
                    animator!.SetBool(p.ID, p.BooleanValue);
                    break;
                case AnimatorControllerParameterType.Trigger:
                    // For a trigger, true sets it and false clears one that is still pending.
                    if (p.BooleanValue)
                        animator!.SetTrigger(p.ID);
                    else
                        animator!.ResetTrigger(p.ID);
                    break;
            }
        }
    }
}

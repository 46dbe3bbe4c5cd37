using Vexa;
using Vexa.Animation;

namespace Corvane;

/// <summary>
/// Keeps an animator's float, int and bool parameters and each layer's current state across a hide and show of its
/// object, which would otherwise start the animator afresh. Triggers are not kept. It goes after the animator on the
/// object: components are shown in order, and the animator's own start afresh would undo a restore made before it.
/// </summary>
public sealed class PreserveAnimatorOnDisable : Behaviour
{
    /// <summary>One saved parameter; <see cref="Data"/> is a float, an int or a bool, none for triggers.</summary>
    public struct AnimParam
    {
        public AnimatorControllerParameterType Type;
        public int NameHash;
        public object? Data;
    }

    Animator? animator;
    readonly List<AnimParam> parameters = new();
    readonly List<int> layerState = new();

    protected override void OnFirstRun() => animator = GetComponent<Animator>();

    protected override void OnDisabled()
    {
        if (!Alive(animator) || animator!.RuntimeAnimatorController == null || !animator.IsInitialized)
            return;
        int count = animator.ParameterCount;
        for (int i = 0; i < count; i++)
        {
            var p = animator.GetParameter(i);
            object? data = p.Type switch
            {
                AnimatorControllerParameterType.Float => animator.GetFloat(p.NameHash),
                AnimatorControllerParameterType.Int => animator.GetInteger(p.NameHash),
                AnimatorControllerParameterType.Bool => animator.GetBool(p.NameHash),
                _ => null,
            };
            parameters.Add(new AnimParam { Type = p.Type, NameHash = p.NameHash, Data = data });
        }
        for (int layer = 0; layer < animator.LayerCount; layer++)
            layerState.Add(animator.GetCurrentAnimatorStateInfo(layer).ShortNameHash);
    }

    protected override void OnEnabled()
    {
        if (!Alive(animator))
        {
            parameters.Clear();
            layerState.Clear();
            return;
        }
        for (int i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            switch (p.Type)
            {
                case AnimatorControllerParameterType.Float when p.Data is float f:
                    animator!.SetFloat(p.NameHash, f);
                    break;
                case AnimatorControllerParameterType.Int when p.Data is int n:
                    animator!.SetInteger(p.NameHash, n);
                    break;
                case AnimatorControllerParameterType.Bool when p.Data is bool b:
                    animator!.SetBool(p.NameHash, b);
                    break;
            }
        }
        parameters.Clear();
        for (int layer = 0; layer < layerState.Count; layer++)
            animator!.Play(layerState[layer], layer);
        layerState.Clear();
    }
}

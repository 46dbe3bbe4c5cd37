/*
 * Wraps an animator in a small read-only value that forwards each query to it, so state behaviours
 * can ask about layers, states and clips without checking for a missing animator.
 */
namespace Vexa.Animation;

/// <summary>The running controller of an animator as state behaviours see it: per-layer state and clip information.</summary>
public readonly struct AnimatorControllerPlayable
{
    /// <summary>
    /// Null in a default value of this struct; queries then give 0, false or default.
    /// </summary>
    readonly Animator? animator;

    internal AnimatorControllerPlayable(Animator animator) => this.animator = animator;

    public bool IsValid => animator != null && animator.IsInitialized;

    public Animator? Animator => animator;

    public int LayerCount => animator?.LayerCount ?? 0;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) => animator?.GetCurrentAnimatorStateInfo(layer) ?? default;

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer) => animator?.GetNextAnimatorStateInfo(layer) ?? default;

    public bool IsInTransition(int layer) => animator?.IsInTransition(layer) ?? false;

    /// <summary>
    /// Without an animator the list is left as it was, not cleared.
    /// </summary>
    public void GetCurrentAnimatorClipInfo(int layer, List<AnimatorClipInfo> clips) => animator?.GetCurrentAnimatorClipInfo(layer, clips);

    public void GetNextAnimatorClipInfo(int layer, List<AnimatorClipInfo> clips) => animator?.GetNextAnimatorClipInfo(layer, clips);
}

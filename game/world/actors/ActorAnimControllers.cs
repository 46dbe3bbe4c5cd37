/*
 * Maps animators to their ActorAnimController in one static dictionary.
 * ActorAnimStateMachineBehaviour forwards its state callbacks here, and entering and leaving both
 * end in the controller's OnStateChange with the layer and playable. Callbacks from an animator
 * without an entry are ignored.
 */
using Vexa.Animation;

/// <summary>Animator to clip-activating controller, so that state behaviours can reach the actor they run for.</summary>
public static class ActorAnimControllers
{
    static readonly Dictionary<Animator, ActorAnimController> controllerDic = new(ReferenceEqualityComparer.Instance);

    public static int Count => controllerDic.Count;

    /// <summary>An animator already registered keeps its first controller.</summary>
    public static void AddController(ActorAnimController? controller)
    {
        if (controller == null || controller.animator == null)
            return;
        controllerDic.TryAdd(controller.animator, controller);
    }

    public static void RemoveController(ActorAnimController? controller)
    {
        // The entry goes only if this controller holds it. If A registered an animator first and B
        // was turned away by AddController, removing B leaves A in place.
        if (controller?.animator != null && controllerDic.TryGetValue(controller.animator, out var held) && ReferenceEquals(held, controller))
            controllerDic.Remove(controller.animator);
    }

    public static void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex, AnimatorControllerPlayable playable)
    {
        if (animator != null && controllerDic.TryGetValue(animator, out var c))
            c.OnStateChange(layerIndex, playable);
    }

    public static void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex, AnimatorControllerPlayable playable)
    {
        if (animator != null && controllerDic.TryGetValue(animator, out var c))
            c.OnStateChange(layerIndex, playable);
    }

    internal static void ResetForTests() => controllerDic.Clear();
}

namespace Vexa.Animation;

/// <summary>The playback of one controller layer in one animator: the current state, a transition to the next, the poses.</summary>
internal sealed class AnimatorLayerRun
{
    public required AnimatorControllerLayer Layer;
    public int Index;
    public float Weight;

    public int Current = -1;
    /// <summary>Seconds of playback of the current state (unwrapped: loops add up).</summary>
    public float CurrentTime;
    public bool CurrentFrozen;

    public int Next = -1;
    public float NextTime;
    public bool InTransition;
    public AnimatorStateTransition? Transition;
    public int TransitionHash;
    public bool TransitionAnyState;
    public float TransitionElapsed;
    public float TransitionDuration;

    public int PendingState = -1;
    public float PendingNormalized;
    /// <summary>Below 0: a plain play; else the cross-fade's duration in seconds.</summary>
    public float PendingFade = -1;

    public float[] Pose = [];
    public float[] NextPose = [];
    public float[] FrozenPose = [];
    public bool[]? MaskSlots;
    public int MaskLength;
    /// <summary>What the frozen pose was made of: the slots its two states animated.</summary>
    public bool[] FrozenAnimates = [];

    public AnimationClip?[] StateClips = [];
    public PoseBindings.ClipMap?[] StateMaps = [];
    public StateMachineBehaviour[][] Behaviours = [];

    public float Progress => TransitionDuration > 0 ? Math.Clamp(TransitionElapsed / TransitionDuration, 0, 1) : 1;
}

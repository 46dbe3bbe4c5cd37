namespace Vexa.Animation;

/// <summary>
/// A way out of a state (or out of any state): taken when every condition holds and, with an exit time, when the
/// source's normalised time passes it (each loop for a time below 1). It blends to the destination over
/// <see cref="Duration"/>, in seconds or, without a fixed duration, in lengths of the source.
/// </summary>
public sealed class AnimatorStateTransition
{
    public AnimatorStateTransition(string destinationState)
    {
        ArgumentException.ThrowIfNullOrEmpty(destinationState);
        DestinationState = destinationState;
    }

    /// <summary>Short name or full path of the destination in the same layer.</summary>
    public string DestinationState { get; }

    public string Name { get; set; } = string.Empty;

    public List<AnimatorCondition> Conditions { get; } = new();

    public bool HasExitTime { get; set; }

    public float ExitTime { get; set; } = 0.75f;

    public bool HasFixedDuration { get; set; } = true;

    public float Duration { get; set; } = 0.25f;

    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; set; }

    public TransitionInterruptionSource InterruptionSource { get; set; }

    /// <summary>For any-state transitions: whether it may restart the state it leads to while that state plays.</summary>
    public bool CanTransitionToSelf { get; set; } = true;

    internal int Destination = -1;
    internal int[] ConditionParameters = [];

    public AnimatorStateTransition When(AnimatorConditionMode mode, string parameter, float threshold = 0)
    {
        Conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }
}

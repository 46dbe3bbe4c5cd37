namespace Vexa.Animation;

/// <summary>A running transition: its name hash, progress from 0 to 1, duration in seconds and whether it left from any state.</summary>
public readonly struct AnimatorTransitionInfo
{
    internal AnimatorTransitionInfo(int nameHash, float normalizedTime, float duration, bool anyState)
    {
        NameHash = nameHash;
        NormalizedTime = normalizedTime;
        Duration = duration;
        AnyState = anyState;
    }

    public int NameHash { get; }

    public float NormalizedTime { get; }

    public float Duration { get; }

    public bool AnyState { get; }
}

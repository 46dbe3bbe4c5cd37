namespace Vexa.Animation;

/// <summary>
/// A playing state as an animator reports it: full-path and short-name hashes, normalised time (whole loops in its
/// integer part; past 1 after a state that does not loop has ended), length in seconds, speeds, tag and loop flag.
/// </summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(int fullPathHash, int shortNameHash, float normalizedTime, float length, float speed, float speedMultiplier, int tagHash, bool loop)
    {
        FullPathHash = fullPathHash;
        ShortNameHash = shortNameHash;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        SpeedMultiplier = speedMultiplier;
        TagHash = tagHash;
        Loop = loop;
    }

    public int FullPathHash { get; }

    public int ShortNameHash { get; }

    public float NormalizedTime { get; }

    public float Length { get; }

    public float Speed { get; }

    public float SpeedMultiplier { get; }

    public int TagHash { get; }

    public bool Loop { get; }

    /// <summary>True when the name hashes to the state's full path or short name.</summary>
    public bool IsName(string name)
    {
        int h = Animator.StringToHash(name);
        return h == FullPathHash || h == ShortNameHash;
    }

    public bool IsTag(string tag) => Animator.StringToHash(tag) == TagHash;

    public override string ToString() => $"state {ShortNameHash} at {NormalizedTime}";
}

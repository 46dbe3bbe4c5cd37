namespace Vexa.Animation;

/// <summary>One clip of a clip player, by name: its speed, time, weight and whether it plays.</summary>
public sealed class ClipState
{
    float speed = 1f;
    float time;
    float weight;

    internal ClipState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    public float Length => Clip.Length;

    /// <summary>Playback speed; negative plays backwards.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) ? value : throw new ArgumentException("Speed must be finite.", nameof(Speed));
    }

    /// <summary>Seconds of playback (loops add up).</summary>
    public float Time
    {
        get => time;
        set
        {
            time = float.IsFinite(value) ? value : throw new ArgumentException("Time must be finite.", nameof(Time));
            JumpedTo = true;
        }
    }

    public float NormalizedTime
    {
        get => Length > 0 ? time / Length : 0;
        set => Time = value * Length;
    }

    public float Weight
    {
        get => weight;
        set => weight = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : throw new ArgumentException("Weight must be finite.", nameof(Weight));
    }

    public bool Enabled { get; set; }

    public AnimationWrapMode WrapMode { get; set; }

    internal float FadeTarget = -1;
    internal float FadeSpeed;
    /// <summary>Set when playback started or jumped: the next step's events include its starting point.</summary>
    internal bool JumpedTo;

    internal bool IsLooping => WrapMode is AnimationWrapMode.Loop or AnimationWrapMode.PingPong;

    internal float SampleTime() => AnimationClip.WrapTime(time, Length, WrapMode);
}

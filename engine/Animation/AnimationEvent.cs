namespace Vexa.Animation;

/// <summary>
/// A point on a clip's timeline that calls a method by name on the components of the animated object, with one
/// argument taken from the method's parameter type: text, float, int, the event itself, or none.
/// </summary>
public sealed class AnimationEvent
{
    public float Time { get; set; }

    public string FunctionName { get; set; } = string.Empty;

    public string StringParameter { get; set; } = string.Empty;

    public float FloatParameter { get; set; }

    public int IntParameter { get; set; }

    /// <summary>The state of the animator that played the clip when it fired (default when a clip player fired it).</summary>
    public AnimatorStateInfo AnimatorStateInfo { get; internal set; }

    /// <summary>True when an animator state fired it.</summary>
    public bool IsFiredByAnimator { get; internal set; }

    public override string ToString() => $"{FunctionName}@{Time}";
}

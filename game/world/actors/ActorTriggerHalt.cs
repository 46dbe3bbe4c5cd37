using Vexa;
using Vexa.Animation;

/// <summary>
/// A hit-stop: the game's time scale drops to <c>slowDown</c> for <c>haltTime</c> real seconds. The time scale is
/// global, so the last halt to fire or to end wins.
/// </summary>
[Serializable]
public sealed class ActorTriggerHalt : ActorTriggerBase
{
    [AuthoredField]
    internal float haltTime;

    [AuthoredField]
    internal float slowDown;

    float leftTime = -1f;

    /// <summary>Real seconds left of the stop in progress; -1 when idle.</summary>
    public float LeftTime => leftTime;

    public bool IsHalting => leftTime > 0f;

    // Counts down in unscaled time, so the stop lasts its real length whatever it slowed the clock to.
    protected override void UpdateTrigger()
    {
        if (leftTime <= 0f)
            return;
        leftTime -= Time.UnscaledDeltaTime;
        if (leftTime <= 0f)
        {
            Time.TimeScale = 1f;
            leftTime = -1f;
        }
    }

    protected override void OnEventTriggered(Transform? source, Transform? target, AnimatorStateInfo stateInfo)
    {
        if (haltTime <= 0f)
            return;
        // A slow-down the clock refuses (negative, not a number) fails here, before a countdown is started.
        Time.TimeScale = slowDown;
        leftTime = haltTime;
    }

    public void Reset()
    {
        Time.TimeScale = 1f;
        leftTime = -1f;
    }
}

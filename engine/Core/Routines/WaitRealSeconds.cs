namespace Vexa;

/// <summary>Pauses a routine for a span of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds : Wait
{
    readonly float seconds;
    double until;

    public WaitRealSeconds(float seconds) => this.seconds = seconds;

    internal override void Begin() => until = Time.RealtimeSinceStartupAsDouble + seconds;

    public override bool KeepWaiting => Time.RealtimeSinceStartupAsDouble < until;
}

namespace Vexa;

/// <summary>Pauses a routine for a span of scaled game time.</summary>
public sealed class WaitSeconds : Wait
{
    readonly float seconds;
    double until;

    public WaitSeconds(float seconds) => this.seconds = seconds;

    internal override void Begin() => until = Time.TimeAsDouble + seconds;

    public override bool KeepWaiting => Time.TimeAsDouble < until;
}

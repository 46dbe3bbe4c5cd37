namespace Vexa.Animation;

/// <summary>
/// Whose transitions may cut a running transition short (the any-state transitions always may). The cut freezes the
/// blend where it stood and fades from that pose.
/// </summary>
public enum TransitionInterruptionSource
{
    None = 0,
    Source = 1,
    Destination = 2,
    SourceThenDestination = 3,
    DestinationThenSource = 4,
}

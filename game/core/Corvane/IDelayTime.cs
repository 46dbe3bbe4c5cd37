namespace Corvane;

/// <summary>A task due at <see cref="Time"/> seconds of real time since start-up.</summary>
public interface IDelayTime
{
    float Time { get; }

    Action Task { get; }
}

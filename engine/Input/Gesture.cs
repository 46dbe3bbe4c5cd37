using System.Numerics;

namespace Vexa;

/// <summary>
/// What a gesture recogniser reports: the finger, where it is and where it started, what moved since the last
/// report, and for pinches the change of the distance between two fingers. One instance is reused for every report:
/// copy what must outlive the handler.
/// </summary>
public sealed class Gesture
{
    public int FingerIndex { get; internal set; }

    /// <summary>Fingers on the screen now.</summary>
    public int TouchCount { get; internal set; }

    /// <summary>Pixels from the bottom left corner.</summary>
    public Vector2 Position { get; internal set; }

    public Vector2 StartPosition { get; internal set; }

    /// <summary>Movement since the last report.</summary>
    public Vector2 DeltaPosition { get; internal set; }

    /// <summary>For swipes: the movement of this report (x right, y up).</summary>
    public Vector2 SwipeVector { get; internal set; }

    /// <summary>For swipes: the distance from the start.</summary>
    public float SwipeLength { get; internal set; }

    /// <summary>For pinches: growth of the distance between the two fingers since the last report (apart is positive).</summary>
    public float DeltaPinch { get; internal set; }

    /// <summary>Seconds since the finger came down.</summary>
    public float ActionTime { get; internal set; }
}

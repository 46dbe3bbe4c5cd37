namespace Vexa.Timeline;

/// <summary>What a director does when its time reaches the timeline's end.</summary>
public enum DirectorWrapMode
{
    /// <summary>Keeps playing on the last frame.</summary>
    Hold = 0,
    Loop = 1,
    /// <summary>Stops (time back to the start).</summary>
    None = 2,
}

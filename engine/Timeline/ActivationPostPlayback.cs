namespace Vexa.Timeline;

/// <summary>The active state an activation track leaves its object in when the timeline stops.</summary>
public enum ActivationPostPlayback
{
    Active = 0,
    Inactive = 1,
    /// <summary>As it was when the timeline started playing.</summary>
    Revert = 2,
    LeaveAsIs = 3,
}

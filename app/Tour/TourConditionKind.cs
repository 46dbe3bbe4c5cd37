namespace Vexa.App.Tour;

/// <summary>What a tour step waits to see. Each condition counts once it has been seen during the step.</summary>
public enum TourConditionKind
{
    /// <summary>A log line containing the text.</summary>
    Log,

    /// <summary>A text widget at (or under) the path, shown, whose text contains the given part.</summary>
    Text,

    /// <summary>A scene object at the path, active.</summary>
    Shown,

    /// <summary>No active scene object at the path.</summary>
    Gone,
}

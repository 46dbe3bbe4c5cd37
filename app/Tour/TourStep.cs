namespace Vexa.App.Tour;

/// <summary>
/// One row of the tour: its input actions, run in order, then the conditions that must all have been seen within
/// <see cref="Timeout"/> seconds of the step's start. A row with <see cref="NotBuilt"/> is a marked place for a
/// feature still to come: it is listed and skipped.
/// </summary>
public sealed class TourStep
{
    public required string Name { get; init; }

    public float Timeout { get; init; } = TourScript.DefaultTimeout;

    public IReadOnlyList<TourAction> Actions { get; init; } = [];

    public IReadOnlyList<TourCondition> Conditions { get; init; } = [];

    /// <summary>Whether the window run saves the frame in which the step is reached.</summary>
    public bool Screenshot { get; init; }

    /// <summary>Why the row does not run yet (the feature it will walk), or null.</summary>
    public string? NotBuilt { get; init; }
}

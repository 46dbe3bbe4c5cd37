namespace Vexa.App.Tour;

/// <summary>One thing a tour step waits to see: <see cref="Path"/> is the scene path (Text, Shown, Gone), <see cref="Part"/> the text looked for (Log, Text).</summary>
public sealed record TourCondition(TourConditionKind Kind, string Path, string Part)
{
    public override string ToString() => Kind switch
    {
        TourConditionKind.Log => $"a log line with \"{Part}\"",
        TourConditionKind.Text => $"the text of {Path} with \"{Part}\"",
        TourConditionKind.Shown => $"{Path} shown",
        _ => $"{Path} gone",
    };
}

using System.Numerics;

namespace Vexa.App.Tour;

/// <summary>One input action of a tour step. <see cref="Text"/> is the widget path, the typed text or the key's name.</summary>
public sealed record TourAction(TourActionKind Kind, string Text = "", Vector2 From = default, Vector2 To = default, float Seconds = 0, KeyCode Key = KeyCode.None)
{
    public override string ToString() => Kind switch
    {
        TourActionKind.Click => $"click {Text}",
        TourActionKind.Tap => $"tap ({From.X:0.##}, {From.Y:0.##})",
        TourActionKind.Drag => $"drag ({From.X:0.##}, {From.Y:0.##}) to ({To.X:0.##}, {To.Y:0.##})",
        TourActionKind.Type => $"type \"{Text}\"",
        TourActionKind.Key => $"key {Key}",
        _ => $"wait {Seconds:0.##} s",
    };
}

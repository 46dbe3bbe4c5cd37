namespace Vexa.App.Tour;

/// <summary>What one input action of a tour step does, through the same host input a player's hands give.</summary>
public enum TourActionKind
{
    /// <summary>Press and release the mouse on a widget's centre (waits until the widget is shown).</summary>
    Click,

    /// <summary>Press and release the mouse at a point given as fractions of the window, from its bottom-left corner.</summary>
    Tap,

    /// <summary>Press at one point, move to another over some seconds, release.</summary>
    Drag,

    /// <summary>Type a text, as the keyboard's characters of one frame.</summary>
    Type,

    /// <summary>Press and release one key.</summary>
    Key,

    /// <summary>Let some seconds pass.</summary>
    Wait,
}

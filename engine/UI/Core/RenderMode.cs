namespace Vexa.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything in screen pixels.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>A plane at a distance in front of a camera, filling its view.</summary>
    ScreenSpaceCamera = 1,

    /// <summary>A rectangle in the world like any other object.</summary>
    WorldSpace = 2,
}

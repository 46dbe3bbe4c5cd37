namespace Vexa.Timeline;

public enum DirectorUpdateMode
{
    /// <summary>The scaled frame time.</summary>
    GameTime = 0,
    UnscaledGameTime = 1,
}

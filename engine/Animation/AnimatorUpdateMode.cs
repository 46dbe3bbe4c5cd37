namespace Vexa.Animation;

/// <summary>Which frame time an animator advances by.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>The scaled frame time: a time scale of 0 holds it.</summary>
    Normal = 0,
    UnscaledTime = 1,
}

namespace Vexa.Tweening;

/// <summary>How a tween with several loops runs each loop after the first.</summary>
public enum LoopType
{
    /// <summary>From the start again.</summary>
    Restart = 0,
    /// <summary>Back and forth.</summary>
    Yoyo = 1,
}

namespace Vexa.Animation;

/// <summary>How a clip's time goes on past its end.</summary>
public enum AnimationWrapMode : byte
{
    /// <summary>Plays once; a player stops at the end (sampling holds the last pose).</summary>
    Once = 0,
    Loop = 1,
    PingPong = 2,
    /// <summary>Plays once and keeps playing the last pose.</summary>
    ClampForever = 3,
}

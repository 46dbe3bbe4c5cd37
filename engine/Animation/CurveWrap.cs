namespace Vexa.Animation;

/// <summary>How a curve continues before its first and after its last key.</summary>
public enum CurveWrap : byte
{
    /// <summary>Holds the end key's value.</summary>
    Clamp = 0,
    Loop = 1,
    PingPong = 2,
}

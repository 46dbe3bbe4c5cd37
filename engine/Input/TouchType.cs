namespace Vexa;

/// <summary>What made a touch: a finger on the screen, a remote pad or a stylus.</summary>
public enum TouchType
{
    Direct = 0,
    Indirect = 1,
    Stylus = 2,
}

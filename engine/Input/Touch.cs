using System.Numerics;

namespace Vexa;

/// <summary>One finger on the screen this frame. Screen positions are pixels from the bottom-left corner.</summary>
public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public TouchPhase Phase;
    public int TapCount;
}

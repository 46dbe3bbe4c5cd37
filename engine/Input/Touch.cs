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

    // Detail that host bridges report; the desktop's mouse touch leaves it zero.
    public Vector2 RawPosition;
    public float DeltaTime;
    public TouchType Type;
    public float Pressure;
    public float MaximumPossiblePressure;
    public float Radius;
    public float RadiusVariance;
    public float AltitudeAngle;
    public float AzimuthAngle;
}

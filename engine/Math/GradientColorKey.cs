/*
 * Pairs a colour with a time, colour first in the constructor.
 */
namespace Vexa;

public struct GradientColorKey
{
    public GradientColorKey(Color color, float time)
    {
        Color = color;
        Time = time;
    }

    public Color Color;
    public float Time;
}

/*
 * Pairs an alpha with a time, alpha first in the constructor.
 */
namespace Vexa;

public struct GradientAlphaKey
{
    public GradientAlphaKey(float alpha, float time)
    {
        Alpha = alpha;
        Time = time;
    }

    public float Alpha;
    public float Time;
}

/*
 * Names blend factors by explicit number; 9 has no member, so values can't be looped over as a
 * gapless range.
 */
namespace Vexa.Rendering;

public enum BlendFactor
{
    Zero = 0,
    One = 1,
    DstColor = 2,
    SrcColor = 3,
    OneMinusDstColor = 4,
    SrcAlpha = 5,
    OneMinusSrcColor = 6,
    DstAlpha = 7,
    OneMinusDstAlpha = 8,
    OneMinusSrcAlpha = 10,
}

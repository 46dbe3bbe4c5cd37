/*
 * Names three bake kinds; none is 0, so an unassigned field matches no member.
 */
namespace Vexa.Rendering;

public enum BakeType
{
    Realtime = 4,
    Baked = 2,
    Mixed = 1,
}

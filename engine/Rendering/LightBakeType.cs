/*
 * Gives each bake choice its own bit; zero has no name.
 */
namespace Vexa.Rendering;

public enum LightBakeType
{
    Realtime = 4,
    Baked = 2,
    Mixed = 1,
}

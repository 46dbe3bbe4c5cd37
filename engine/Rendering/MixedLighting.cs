/*
 * Names three mixed-lighting choices whose numeric order differs from their listed order.
 */
namespace Vexa.Rendering;

public enum MixedLighting
{
    IndirectOnly = 0,
    Shadowmask = 2,
    Subtractive = 1,
}

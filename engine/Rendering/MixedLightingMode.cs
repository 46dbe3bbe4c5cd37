/*
 * Names three mixed-lighting modes; Shadowmask is 2 although listed before Subtractive, 1.
 */
namespace Vexa.Rendering;

public enum MixedLightingMode
{
    IndirectOnly = 0,
    Shadowmask = 2,
    Subtractive = 1,
}

/*
 * Colour channels as combinable bits; All is 8 + 4 + 2 + 1 = 15.
 */
namespace Vexa.Rendering;

[Flags]
public enum ColorMask
{
    None = 0,
    Alpha = 1,
    Blue = 2,
    Green = 4,
    Red = 8,
    All = 15,
}

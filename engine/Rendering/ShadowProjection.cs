/*
 * Names two projection choices; a field left at default reads as CloseFit.
 */
namespace Vexa.Rendering;

public enum ShadowProjection
{
    CloseFit = 0,
    StableFit = 1,
}

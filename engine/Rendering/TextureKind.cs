/*
 * Pairs flat and cube with 2 and 4, the same numbers TextureDimension uses.
 */
namespace Vexa.Rendering;

public enum TextureKind
{
    Flat = 2,
    Cube = 4,
}

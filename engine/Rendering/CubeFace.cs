/*
 * Numbers the cube faces 0 to 5, which CubeTexture uses directly as array indexes.
 */
namespace Vexa.Rendering;

public enum CubeFace
{
    PositiveX = 0,
    NegativeX = 1,
    PositiveY = 2,
    NegativeY = 3,
    PositiveZ = 4,
    NegativeZ = 5,
}

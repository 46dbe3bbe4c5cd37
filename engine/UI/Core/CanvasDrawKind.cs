/*
 * Separates graphics, which culling or zero alpha skips, from mask draws.
 */
namespace Vexa.UI;

internal enum CanvasDrawKind
{
    Graphic = 0,
    MaskPush = 1,
    MaskPop = 2,
}

/*
 * Tells how a material property's value is read; payloads store these numbers.
 */
namespace Vexa.Assets;

public enum MaterialPropertyKind : byte
{
    Float = 0,
    Int = 1,
    Color = 2,
    Vector = 3,
    Texture = 4,
}

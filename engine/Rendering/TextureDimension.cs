/*
 * Gives two texture shapes explicit values; neither is zero, so default(TextureDimension) matches
 * no member.
 */
namespace Vexa.Rendering;

public enum TextureDimension
{
    Tex2D = 2,
    Cube = 4,
}

/*
 * Numbers the wrap modes from zero, so an unset field reads as Repeat.
 */
namespace Vexa.Rendering;

public enum WrapMode
{
    Repeat = 0,
    Clamp = 1,
    Mirror = 2,
}

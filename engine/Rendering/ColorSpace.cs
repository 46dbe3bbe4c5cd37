/*
 * Names two colour encodings; a field left unset reads as Gamma.
 */
namespace Vexa.Rendering;

public enum ColorSpace
{
    Gamma = 0,
    Linear = 1,
}

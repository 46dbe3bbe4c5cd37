/*
 * Names three shadow choices by fixed number; a default value is None.
 */
namespace Vexa.Rendering;

public enum ShadowMode
{
    None = 0,
    Hard = 1,
    Soft = 2,
}

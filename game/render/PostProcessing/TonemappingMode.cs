/*
 * Selects the tonemapping method, where None makes Tonemapping inactive.
 */
namespace Glimr;

public enum TonemappingMode
{
    None = 0,
    Neutral = 1,
}

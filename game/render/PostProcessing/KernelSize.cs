/*
 * Names the four kernel sizes that DepthOfField can choose from.
 */
namespace Glimr;

public enum KernelSize
{
    Small = 0,
    Medium = 1,
    Large = 2,
    VeryLarge = 3,
}

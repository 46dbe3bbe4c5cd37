/*
 * Selects the depth of field method, where Off makes DepthOfField inactive.
 */
namespace Glimr;

public enum DepthOfFieldMode
{
    Off = 0,
    Gaussian = 1,
    Kernels = 2,
}

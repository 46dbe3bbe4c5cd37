/*
 * Names three anisotropic filtering settings; an unassigned field reads as Disable, the zero
 * value.
 */
namespace Vexa.Rendering;

public enum AnisotropicFiltering
{
    Disable = 0,
    Enable = 1,
    ForceEnable = 2,
}

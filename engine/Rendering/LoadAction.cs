/*
 * Offers three load choices; a zeroed field reads as Load.
 */
namespace Vexa.Rendering;

public enum LoadAction
{
    Load = 0,
    Clear = 1,
    DontCare = 2,
}

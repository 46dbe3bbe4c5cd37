/*
 * Selects the depth comparison; a field left unset is Disabled, a value distinct from Always.
 */
namespace Vexa.Rendering;

/// <summary>Depth test comparison.</summary>
public enum CompareOp
{
    Disabled = 0,
    Never = 1,
    Less = 2,
    Equal = 3,
    LessEqual = 4,
    Greater = 5,
    NotEqual = 6,
    GreaterEqual = 7,
    Always = 8,
}

/*
 * Names the stencil tests a batch can ask for; a default StencilState gets Always.
 */
namespace Vexa.UI;

public enum StencilCompare
{
    Always = 0,
    Equal = 1,
}

namespace Vexa.UI;

public enum StencilOp
{
    Keep = 0,
    Replace = 1,
}

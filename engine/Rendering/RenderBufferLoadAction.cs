/*
 * Names the load choices for a render buffer; Load is the default value.
 */
namespace Vexa.Rendering;

public enum RenderBufferLoadAction
{
    Load = 0,
    Clear = 1,
    DontCare = 2,
}

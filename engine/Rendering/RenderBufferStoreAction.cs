/*
 * Names the store choices for a render buffer; Store is the default value.
 */
namespace Vexa.Rendering;

public enum RenderBufferStoreAction
{
    Store = 0,
    Resolve = 1,
    StoreAndResolve = 2,
    DontCare = 3,
}

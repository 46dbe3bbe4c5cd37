/*
 * Lists what a TargetBinding can ask for its contents after drawing; an unset field means Store.
 */
namespace Vexa.Rendering;

public enum StoreAction
{
    Store = 0,
    Resolve = 1,
    StoreAndResolve = 2,
    DontCare = 3,
}

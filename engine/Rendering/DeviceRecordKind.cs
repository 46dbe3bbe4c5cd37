/*
 * Tells which kind of work a DeviceRecord describes; its ToString formats Viewport through the
 * default case.
 */
namespace Vexa.Rendering;

public enum DeviceRecordKind
{
    SetTarget,
    Clear,
    Draw,
    Viewport,
    Dispatch,
}

/*
 * Tells which field of a TargetId counts; None is zero to match the default id.
 */
namespace Vexa.Rendering;

public enum TargetKind : byte
{
    None = 0,
    CameraTarget = 1,
    Texture = 2,
    Temporary = 3,
}

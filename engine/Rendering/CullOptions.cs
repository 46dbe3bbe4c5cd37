/*
 * Culling switches combined as bits and carried in CullParams.Options; Occlusion with Shadows is
 * 66.
 */
namespace Vexa.Rendering;

[Flags]
public enum CullOptions
{
    None = 0,
    Occlusion = 2,
    Lighting = 4,
    Stereo = 16,
    Shadows = 64,
}

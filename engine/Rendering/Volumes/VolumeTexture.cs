/*
 * Holds a texture reference that may be null; writes are stored without any constraint.
 */
namespace Vexa.Rendering;

public sealed class VolumeTexture : VolumeValue<Texture?>
{
    public VolumeTexture(Texture? value, bool overridden = false)
        : base(value, overridden)
    {
    }
}

/*
 * Closes VolumeValue over bool without overriding Constrain, so an assigned value is stored
 * unchanged.
 */
namespace Vexa.Rendering;

public sealed class VolumeBool : VolumeValue<bool>
{
    public VolumeBool(bool value, bool overridden = false)
        : base(value, overridden)
    {
    }
}

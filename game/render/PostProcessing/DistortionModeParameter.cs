/*
 * Lets a DistortionMode be a volume parameter, not overridden by default.
 */
using Vexa.Rendering;

namespace Glimr;

public sealed class DistortionModeParameter : VolumeEnum<DistortionMode>
{
    public DistortionModeParameter(DistortionMode value, bool overrideState = false)
        : base(value, overrideState)
    {
    }
}

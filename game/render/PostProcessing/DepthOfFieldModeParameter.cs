/*
 * Lets a DepthOfFieldMode be a volume parameter, not overridden unless the caller asks.
 */
using Vexa.Rendering;

namespace Glimr;

public sealed class DepthOfFieldModeParameter : VolumeEnum<DepthOfFieldMode>
{
    public DepthOfFieldModeParameter(DepthOfFieldMode value, bool overrideState = false)
        : base(value, overrideState)
    {
    }
}

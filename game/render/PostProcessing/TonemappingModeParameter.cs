/*
 * Lets a TonemappingMode be a volume parameter, not overridden unless the caller asks.
 */
using Vexa.Rendering;

namespace Glimr;

public sealed class TonemappingModeParameter : VolumeEnum<TonemappingMode>
{
    public TonemappingModeParameter(TonemappingMode value, bool overrideState = false)
        : base(value, overrideState)
    {
    }
}

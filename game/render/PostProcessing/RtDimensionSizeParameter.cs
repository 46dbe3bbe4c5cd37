/*
 * Lets an RtDimensionSize be a volume parameter, as AmbientOcclusion uses for its mode.
 */
using Vexa.Rendering;

namespace Glimr;

public sealed class RtDimensionSizeParameter : VolumeEnum<RtDimensionSize>
{
    public RtDimensionSizeParameter(RtDimensionSize value, bool overrideState = false)
        : base(value, overrideState)
    {
    }
}

/*
 * Lets a KernelSize be a volume parameter, not overridden by default.
 */
using Vexa.Rendering;

namespace Glimr;

public sealed class KernelSizeParameter : VolumeEnum<KernelSize>
{
    public KernelSizeParameter(KernelSize value, bool overrideState = false)
        : base(value, overrideState)
    {
    }
}

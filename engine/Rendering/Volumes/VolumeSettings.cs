namespace Vexa.Rendering;

/// <summary>
/// Settings of one effect authored on a scene volume: a set of <see cref="VolumeValue{T}"/> parameters, each with
/// its own override flag, and whether the effect does anything at these values.
/// </summary>
public abstract class VolumeSettings : VexaObject
{
    public abstract bool IsActive();

    /// <summary>Whether the effect can run inside a tiled pass without reading neighbouring pixels.</summary>
    public virtual bool IsTileCompatible() => false;
}

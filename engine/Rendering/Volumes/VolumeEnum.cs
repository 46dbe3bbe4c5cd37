namespace Vexa.Rendering;

/// <summary>A parameter holding a value of an enumeration.</summary>
public class VolumeEnum<T> : VolumeValue<T>
    where T : struct, Enum
{
    public VolumeEnum(T value, bool overridden = false)
        : base(value, overridden)
    {
    }
}

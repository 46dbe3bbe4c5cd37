namespace Vexa.Animation;

/// <summary>
/// Where one curve of a clip goes: the object at <paramref name="Path"/> below the animated root ('/'-separated child
/// names; empty for the root itself), the property and its channel, and for material properties the property name.
/// </summary>
public readonly record struct CurveBinding(string Path, AnimatedProperty Property, int Channel, string? MaterialProperty = null)
{
    /// <summary>Number of channels the property has.</summary>
    public static int ChannelCount(AnimatedProperty property) => property switch
    {
        AnimatedProperty.Position or AnimatedProperty.EulerRotation or AnimatedProperty.Scale => 3,
        AnimatedProperty.Rotation or AnimatedProperty.MaterialColor or AnimatedProperty.MaterialVector => 4,
        _ => 1,
    };

    public static bool IsMaterial(AnimatedProperty property)
        => property is AnimatedProperty.MaterialFloat or AnimatedProperty.MaterialColor or AnimatedProperty.MaterialVector;
}

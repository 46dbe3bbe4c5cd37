namespace Vexa.Rendering;

/// <summary>Which faces are dropped. Front faces wind clockwise as the viewer sees them (left-handed world).</summary>
public enum CullMode
{
    Off = 0,
    Front = 1,
    Back = 2,
}

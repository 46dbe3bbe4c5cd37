namespace Vexa.Rendering;

/// <summary>Per-object data a draw asks for.</summary>
[Flags]
public enum PerObjectFlags
{
    None = 0,
    LightProbes = 1,
    Reflections = 2,
    Lightmap = 8,
    Lights = 16,
    LightIndex = 64,
    OcclusionProbes = 256,
    ShadowMasks = 1024,
}

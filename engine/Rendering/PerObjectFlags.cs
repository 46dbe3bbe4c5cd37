namespace Vexa.Rendering;

/// <summary>Per-object data a draw asks for.</summary>
[Flags]
public enum PerObjectFlags
{
    None = 0,
    LightProbe = 1,
    ReflectionProbes = 2,
    Lightmaps = 8,
    LightData = 16,
    LightIndices = 64,
    OcclusionProbe = 256,
    ShadowMask = 1024,
}

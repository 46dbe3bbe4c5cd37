namespace Vexa.Rendering;

[Flags]
public enum CullOptions
{
    None = 0,
    OcclusionCull = 2,
    NeedsLighting = 4,
    Stereo = 16,
    ShadowCasters = 64,
}

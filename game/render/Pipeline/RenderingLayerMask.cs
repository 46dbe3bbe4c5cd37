/*
 * Gives each layer its own bit, so a renderer can combine several with |.
 */
namespace Glimr;

/// <summary>Rendering-layer bits of renderers.</summary>
[Flags]
public enum RenderingLayerMask : uint
{
    Default = 1,
    Reflection = 2,
    ShadowCaster = 4,
    DefaultMidLod = 8,
    Distort = 16,
    DefaultLimitInPQ = 32,
    DefaultLimitInGQ = 64,
    DefaultLimitInNQ = 128,
}

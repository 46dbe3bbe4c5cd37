namespace Glimr;

/// <summary>Depth buffer sizes.</summary>
public enum DepthBit
{
    DepthStencil32 = 32,
    DepthStencil24 = 24,
    Depth16 = 16,
}

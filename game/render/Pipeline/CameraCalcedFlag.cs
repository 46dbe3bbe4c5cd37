namespace Glimr;

/// <summary>Per-camera values already computed for the current camera.</summary>
[Flags]
public enum CameraCalcedFlag
{
    None = 0,
    FrustumPlanes = 2,
    FrustumCorners = 4,
    FrustumBounds = 8,
    GPUVpMatrix = 16,
    CPUVpMatrix = 32,
}

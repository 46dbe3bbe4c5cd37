namespace Glimr.Culling;

/// <summary>Screen-size culling values (kept for the culling shaders; no pass of this build reads them).</summary>
public sealed class SizeSetting
{
    public bool useSize;
    public float cullingNear;
    public float screenSizeCulling = 0.01f;
}

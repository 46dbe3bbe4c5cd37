using System.Numerics;

namespace Vexa.Rendering;

/// <summary>A light that culling found affecting the camera's view.</summary>
public struct VisibleLight
{
    public Light? Light;
    public LightType Type;
    public Color FinalColor;
    public Matrix4x4 LocalToWorld;
    public float Range;
    public float SpotAngle;
}

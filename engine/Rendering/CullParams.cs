using System.Numerics;

namespace Vexa.Rendering;

/// <summary>What culling of one camera uses; taken from the camera and adjusted by the pipeline.</summary>
public struct CullParams
{
    public Matrix4x4 ViewProjection;
    public Vector3 Position;
    public int LayerMask;
    public float ShadowDistance;
    public CullOptions Options;
    public Camera? Camera;
}

/*
 * Resolves the names once, when the type is initialised, so per-frame code binds by integer.
 * HizGenerator's compute path uses SourceTex, DestTex, DepthMap and HizMipmapParams. The strings
 * are the contract with the shaders: a name changed here must change there too, letter for letter.
 */
using Vexa.Rendering;

namespace Glimr.Culling;

/// <summary>Shader property ids of the culling shaders, looked up once.</summary>
public static class CullingShaderID
{
    public static readonly int SourceTex = Shader.PropertyId("_SourceTex");
    public static readonly int DestTex = Shader.PropertyId("_DestTex");
    public static readonly int DepthMap = Shader.PropertyId("_DepthMap");
    /// <summary>
    /// HizGenerator fills it with the reciprocal size, then the size, of level 0: (1/512, 1/256,
    /// 512, 256) for a 512x256 pyramid.
    /// </summary>
    public static readonly int HizMipmapParams = Shader.PropertyId("_HizMipmapParams");
    public static readonly int LastCameraVPMatrix = Shader.PropertyId("_LastCameraVPMatrix");
    public static readonly int CameraVPMatrix = Shader.PropertyId("_CameraVPMatrix");
    public static readonly int FrustumPlanes = Shader.PropertyId("_FrustumPlanes");
    /// <summary>
    /// The spelling "Frusutm" is part of the looked-up name, so correcting it only here would bind
    /// a different property.
    /// </summary>
    public static readonly int FrusutmBoundsMinPos = Shader.PropertyId("_FrusutmBoundsMinPos");
    public static readonly int FrusutmBoundsMaxPos = Shader.PropertyId("_FrusutmBoundsMaxPos");
    public static readonly int CameraParams = Shader.PropertyId("_CameraParams");
    public static readonly int CameraDir = Shader.PropertyId("_CameraDir");
    public static readonly int CameraPosition = Shader.PropertyId("_CameraPosition");
    public static readonly int HizMipmap = Shader.PropertyId("_HizMipmap");
    public static readonly int IsUseHizCulling = Shader.PropertyId("_IsUseHizCulling");
    public static readonly int IsUseFrustumCulling = Shader.PropertyId("_IsUseFrustumCulling");
    public static readonly int IsUseSizeCulling = Shader.PropertyId("_IsUseSizeCulling");
    public static readonly int IsUseBackfaceCulling = Shader.PropertyId("_IsUseBackfaceCulling");
    public static readonly int CullingSizeParams = Shader.PropertyId("_CullingSizeParams");
    public static readonly int HizResParams = Shader.PropertyId("_HizResParams");
}

using System.Numerics;
using Vexa;
using Vexa.Rendering;

namespace Glimr;

/// <summary>Camera maths: frustum planes and the device view-projection matrices.</summary>
public static class CameraUtility
{
    public static readonly Vector3[] outCorners = new Vector3[4];
    public static readonly Vexa.Plane[] planes = new Vexa.Plane[6];
    public static readonly Vector3[] frustumCorners = new Vector3[8];

    public static void GetFrustumPlanes(Camera camera, Vector4[]? result)
    {
        if (result == null || result.Length != 6)
        {
            Log.Error("[CameraUtility] GetFrustumPlanes, frustumPlanes参数不对，长度必须为6");
            return;
        }
        camera.GetFrustumPlanes(planes);
        for (int i = 0; i < 6; i++)
            result[i] = new Vector4(planes[i].Normal, planes[i].Distance);
    }

    /// <summary>The device projection times world-to-camera (row vectors: view first). Our device needs no flip for textures.</summary>
    public static Matrix4x4 GetGpuVpMatrix(Camera camera, bool renderIntoTexture) => camera.ViewMatrix * camera.ProjectionMatrix;

    public static Matrix4x4 GetGpuInvVpMatrix(Camera camera, bool renderIntoTexture) =>
        Matrix4x4.Invert(GetGpuVpMatrix(camera, renderIntoTexture), out var inv) ? inv : Matrix4x4.Identity;
}

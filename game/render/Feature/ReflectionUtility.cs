using System.Numerics;
using Vexa.Rendering;

namespace Glimr.Feature;

/// <summary>Mirror matrices: the reflection through a plane, and a camera's reflected view with an oblique projection.</summary>
public static class ReflectionUtility
{
    /// <summary>
    /// Reflection through the plane with normal n through p. Row-vector layout: the translation 2d·n sits in the last
    /// row, where column-vector notation writes it in the last column.
    /// </summary>
    public static Matrix4x4 CaculateReflectMatrix(Vector3 n, Vector3 p)
    {
        float d = Vector3.Dot(n, p);
        return new Matrix4x4(
            1 - 2 * n.X * n.X, -2 * n.X * n.Y, -2 * n.X * n.Z, 0,
            -2 * n.X * n.Y, 1 - 2 * n.Y * n.Y, -2 * n.Y * n.Z, 0,
            -2 * n.X * n.Z, -2 * n.Y * n.Z, 1 - 2 * n.Z * n.Z, 0,
            2 * d * n.X, 2 * d * n.Y, 2 * d * n.Z, 1);
    }

    public static void GetMatrixs(Camera camera, Vector3 n, Vector3 p, float clipPlaneOffset, out Matrix4x4 view, out Matrix4x4 projection)
    {
        // Reflect first, then look through the camera (row vectors apply left to right).
        view = CaculateReflectMatrix(n, p) * camera.ViewMatrix;
        var plane = new Vector4(n, -Vector3.Dot(n, p) - clipPlaneOffset);
        var viewPlane = Matrix4x4.Invert(view, out var inv) ? Vector4.Transform(plane, Matrix4x4.Transpose(inv)) : plane;
        projection = camera.CalculateObliqueMatrix(viewPlane);
    }
}

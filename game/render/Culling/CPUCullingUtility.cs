using System.Numerics;

namespace Glimr.Culling;

/// <summary>The CPU tests of the culling module: screen size at a distance, and a box against six planes.</summary>
public static class CPUCullingUtility
{
    /// <summary>True when the box's largest half-size is more than <paramref name="sizeCulling"/> of half the visible height at its distance.</summary>
    public static bool SizeTestInEvalute(Vector3 cameraPosition, float fieldOfView, Vector3 center, Vector3 extents, float sizeCulling)
    {
        float e = extents.X;
        if (!(extents.Y <= e))
            e = float.IsNaN(extents.Y) ? e : extents.Y;
        if (!(extents.Z <= e))
            e = float.IsNaN(extents.Z) ? e : extents.Z;
        float d = Vector3.Distance(cameraPosition, center);
        float t = MathF.Tan(fieldOfView * MathF.PI / 180f * 0.5f);
        float q = e / (d * t);
        return float.IsNaN(q) || q > sizeCulling;
    }

    /// <summary>False once the box lies entirely behind any one of the six planes (normal xyz, distance w).</summary>
    public static bool TestPlanesAABB(Vector4[] planes, Vector3 center, Vector3 extents)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            float r = MathF.Abs(p.X) * extents.X + MathF.Abs(p.Y) * extents.Y + MathF.Abs(p.Z) * extents.Z;
            if (p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W + r < 0)
                return false;
        }
        return true;
    }
}

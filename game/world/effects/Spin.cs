using System.Numerics;
using Vexa;

/// <summary>Turning about an object's own axes, shared by the spinners.</summary>
internal static class Spin
{
    public static void About(Transform t, Vector3 degrees)
    {
        if (degrees == Vector3.Zero)
            return;
        t.LocalRotation *= Mathf.FromEuler(degrees);
    }
}

using System.Numerics;
using Vexa.Rendering;

namespace Glimr;

/// <summary>Samples the scene's light probes at a list of positions into a property block, one entry per position.</summary>
public static class LightProbeUtility
{
    public static SphericalHarmonicsL2[] lightprobes = [];
    public static readonly int[] _idSHA = [Shader.PropertyId("vexa_SHAr"), Shader.PropertyId("vexa_SHAg"), Shader.PropertyId("vexa_SHAb")];
    public static readonly int[] _idSHB = [Shader.PropertyId("vexa_SHBr"), Shader.PropertyId("vexa_SHBg"), Shader.PropertyId("vexa_SHBb")];
    public static readonly int _idSHC = Shader.PropertyId("vexa_SHC");

    public static void SampleLightProbe(List<Vector3> positions, PropertyBlock propertyBlock)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(propertyBlock);
        int n = positions.Count;
        if (n == 0)
            return;
        if (lightprobes.Length < n)
            lightprobes = new SphericalHarmonicsL2[n];
        LightProbes.CalculateInterpolatedLightProbes(positions, lightprobes);
        var arrays = new Vector4[7][];
        for (int k = 0; k < 7; k++)
            arrays[k] = new Vector4[n];
        // Without probes in the scene every position gets the ambient light: the last component of "vexa_SHC" then
        // says so, and shaders light those instances as they light any renderer, from the scene ambient.
        float sampled = LightmapSettings.LightProbes is { Count: > 0 } ? 1f : 0f;
        for (int i = 0; i < n; i++)
        {
            lightprobes[i].GetShaderConstants(out arrays[0][i], out arrays[1][i], out arrays[2][i],
                out arrays[3][i], out arrays[4][i], out arrays[5][i], out arrays[6][i]);
            arrays[6][i].W = sampled;
        }
        for (int c = 0; c < 3; c++)
        {
            propertyBlock.SetVectorArray(_idSHA[c], arrays[c]);
            propertyBlock.SetVectorArray(_idSHB[c], arrays[3 + c]);
        }
        propertyBlock.SetVectorArray(_idSHC, arrays[6]);
    }
}

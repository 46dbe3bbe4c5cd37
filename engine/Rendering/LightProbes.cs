using System.Numerics;

namespace Vexa.Rendering;

/// <summary>
/// Baked light probes of a scene: positions with spherical-harmonics lighting. A position between probes gets the
/// inverse-distance-squared blend of the nearest four, a position without probes the scene's ambient light.
/// </summary>
public sealed class LightProbes
{
    const int blended = 4;
    readonly Vector3[] positions;
    readonly SphericalHarmonicsL2[] coefficients;

    public LightProbes(Vector3[] positions, SphericalHarmonicsL2[] coefficients)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(coefficients);
        if (positions.Length != coefficients.Length)
            throw new ArgumentException("One set of coefficients per probe position.", nameof(coefficients));
        this.positions = (Vector3[])positions.Clone();
        this.coefficients = (SphericalHarmonicsL2[])coefficients.Clone();
    }

    public int Count => positions.Length;

    public Vector3 GetPosition(int index) => positions[index];

    public SphericalHarmonicsL2 GetCoefficients(int index) => coefficients[index];

    public SphericalHarmonicsL2 Interpolate(Vector3 position)
    {
        if (positions.Length == 0)
            return RenderSettings.AmbientProbe;
        Span<int> best = stackalloc int[blended];
        Span<float> dist = stackalloc float[blended];
        int n = 0;
        for (int i = 0; i < positions.Length; i++)
        {
            float d = Vector3.DistanceSquared(position, positions[i]);
            if (d < 1e-10f)
                return coefficients[i];
            int at = n < blended ? n++ : blended;
            while (at > 0 && dist[at - 1] > d)
            {
                if (at < blended)
                {
                    dist[at] = dist[at - 1];
                    best[at] = best[at - 1];
                }
                at--;
            }
            if (at < blended)
            {
                dist[at] = d;
                best[at] = i;
            }
        }
        var sum = default(SphericalHarmonicsL2);
        float weights = 0;
        for (int k = 0; k < n; k++)
        {
            float w = 1f / dist[k];
            sum += coefficients[best[k]] * w;
            weights += w;
        }
        return sum * (1f / weights);
    }

    /// <summary>
    /// The lighting at each position, into <paramref name="results"/> (as long as the positions). The scene's probes are
    /// used; a scene without probes gives the ambient light everywhere.
    /// </summary>
    public static void CalculateInterpolatedLightProbes(IReadOnlyList<Vector3> positions, SphericalHarmonicsL2[] results)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length < positions.Count)
            throw new ArgumentException("The result array is shorter than the position list.", nameof(results));
        var probes = LightmapSettings.LightProbes;
        for (int i = 0; i < positions.Count; i++)
            results[i] = probes != null ? probes.Interpolate(positions[i]) : RenderSettings.AmbientProbe;
    }
}

using System.Numerics;

namespace Vexa.Rendering;

/// <summary>
/// Second-order spherical-harmonics lighting, three channels, stored ready to evaluate: the light from direction n is
/// c0 + c1·y + c2·z + c3·x + c4·xy + c5·yz + c6·(3z² − 1) + c7·xz + c8·(x² − y²) per channel.
/// </summary>
public struct SphericalHarmonicsL2 : IEquatable<SphericalHarmonicsL2>
{
    public const int CoefficientCount = 9;

    Vector3 c0, c1, c2, c3, c4, c5, c6, c7, c8;

    /// <summary>Coefficient <paramref name="index"/> (0..8) of channels r, g, b.</summary>
    public Vector3 this[int index]
    {
        readonly get => index switch
        {
            0 => c0, 1 => c1, 2 => c2, 3 => c3, 4 => c4, 5 => c5, 6 => c6, 7 => c7, 8 => c8,
            _ => throw new ArgumentOutOfRangeException(nameof(index)),
        };
        set
        {
            switch (index)
            {
                case 0: c0 = value; break;
                case 1: c1 = value; break;
                case 2: c2 = value; break;
                case 3: c3 = value; break;
                case 4: c4 = value; break;
                case 5: c5 = value; break;
                case 6: c6 = value; break;
                case 7: c7 = value; break;
                case 8: c8 = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(index));
            }
        }
    }

    /// <summary>Light equal from every direction.</summary>
    public void AddAmbientLight(Color color) => c0 += new Vector3(color.R, color.G, color.B);

    /// <summary>A sky colour above, a ground colour below and an equator colour between, as a smooth fit.</summary>
    public void AddTrilight(Color sky, Color equator, Color ground)
    {
        var s = new Vector3(sky.R, sky.G, sky.B);
        var e = new Vector3(equator.R, equator.G, equator.B);
        var g = new Vector3(ground.R, ground.G, ground.B);
        c0 += (s + 2f * e + g) * 0.25f;
        c1 += (s - g) * 0.5f;
    }

    public readonly Vector3 Evaluate(Vector3 n) =>
        c0 + c1 * n.Y + c2 * n.Z + c3 * n.X + c4 * (n.X * n.Y) + c5 * (n.Y * n.Z) + c6 * (3f * n.Z * n.Z - 1f) + c7 * (n.X * n.Z) + c8 * (n.X * n.X - n.Y * n.Y);

    public static SphericalHarmonicsL2 operator *(SphericalHarmonicsL2 a, float k)
    {
        for (int i = 0; i < CoefficientCount; i++)
            a[i] *= k;
        return a;
    }

    public static SphericalHarmonicsL2 operator +(SphericalHarmonicsL2 a, SphericalHarmonicsL2 b)
    {
        for (int i = 0; i < CoefficientCount; i++)
            a[i] += b[i];
        return a;
    }

    /// <summary>
    /// The seven shader vectors: per channel (x, y, z and constant) terms, per channel quadratic terms
    /// (xy, yz, zz, zx), and the x² − y² term of the three channels.
    /// </summary>
    public readonly void GetShaderConstants(out Vector4 shAr, out Vector4 shAg, out Vector4 shAb,
        out Vector4 shBr, out Vector4 shBg, out Vector4 shBb, out Vector4 shC)
    {
        var k = c0 - c6;
        shAr = new Vector4(c3.X, c1.X, c2.X, k.X);
        shAg = new Vector4(c3.Y, c1.Y, c2.Y, k.Y);
        shAb = new Vector4(c3.Z, c1.Z, c2.Z, k.Z);
        shBr = new Vector4(c4.X, c5.X, 3f * c6.X, c7.X);
        shBg = new Vector4(c4.Y, c5.Y, 3f * c6.Y, c7.Y);
        shBb = new Vector4(c4.Z, c5.Z, 3f * c6.Z, c7.Z);
        shC = new Vector4(c8, 1f);
    }

    public readonly bool Equals(SphericalHarmonicsL2 o) =>
        c0 == o.c0 && c1 == o.c1 && c2 == o.c2 && c3 == o.c3 && c4 == o.c4 && c5 == o.c5 && c6 == o.c6 && c7 == o.c7 && c8 == o.c8;

    public override readonly bool Equals(object? obj) => obj is SphericalHarmonicsL2 o && Equals(o);

    public override readonly int GetHashCode() => HashCode.Combine(c0, c1, c2, c3, c8);
}

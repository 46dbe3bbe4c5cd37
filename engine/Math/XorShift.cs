namespace Vexa;

/// <summary>A tiny seeded random source (xorshift32) for simulations that must replay the same way from a seed.</summary>
internal struct XorShift
{
    uint state;

    public XorShift(uint seed) => state = seed == 0 ? 1u : seed;

    /// <summary>A value in [0, 1).</summary>
    public float Next01()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (x >> 8) * (1f / 16777216f);
    }
}

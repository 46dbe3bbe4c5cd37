namespace Vexa;

/// <summary>The engine's shared random source (main thread). <see cref="InitState"/> makes a run repeatable.</summary>
public static class RandomNumbers
{
    static System.Random source = new();

    public static void InitState(int seed) => source = new System.Random(seed);

    /// <summary>An integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : source.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * (float)source.NextDouble();

    /// <summary>A float in [0, 1).</summary>
    public static float Value => (float)source.NextDouble();
}

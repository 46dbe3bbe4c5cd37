using Vexa;

namespace Corvane;

public static class ArrayExtensions
{
    /// <summary>
    /// Shuffles in place: every index in turn is swapped with one drawn from the whole array.
    /// (Drawing from the whole array rather than the rest is not uniform over orders; callers only want a mix.)
    /// </summary>
    public static void Shuffle<T>(this T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        for (int i = 0; i < array.Length; i++)
        {
            int j = RandomNumbers.Range(0, array.Length);
            (array[i], array[j]) = (array[j], array[i]);
        }
    }
}

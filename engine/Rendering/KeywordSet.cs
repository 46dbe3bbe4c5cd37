/*
 * Packs one flag per keyword id into 64-bit words: the id shifted right by six picks the word and
 * its low six bits pick the bit, so id 70 is bit 6 of word 1.
 */
namespace Vexa.Rendering;

/// <summary>A set of shader keywords by global keyword id; a bit array that grows with the id table.</summary>
public sealed class KeywordSet
{
    ulong[] bits = new ulong[2];

    public bool IsEnabled(int id)
    {
        int w = id >> 6;
        return w < bits.Length && (bits[w] & (1UL << (id & 63))) != 0;
    }

    public void Set(int id, bool on)
    {
        int w = id >> 6;
        if (w >= bits.Length)
        {
            if (!on)
                return;
            // Takes the larger of the needed length and double the old one: with two words, id 300
            // needs word 4, so the array becomes five long.
            Array.Resize(ref bits, Math.Max(w + 1, bits.Length * 2));
        }
        if (on)
            bits[w] |= 1UL << (id & 63);
        else
            bits[w] &= ~(1UL << (id & 63));
    }

    public void Clear() => Array.Clear(bits);

    public void CopyFrom(KeywordSet other)
    {
        if (bits.Length < other.bits.Length)
            bits = new ulong[other.bits.Length];
        // Without this, words past the other set's length would keep their old bits.
        Array.Clear(bits);
        Array.Copy(other.bits, bits, other.bits.Length);
    }

    /// <summary>The enabled keyword names, for inspection.</summary>
    public string[] ToNames()
    {
        var list = new List<string>();
        for (int w = 0; w < bits.Length; w++)
            for (int b = 0; b < 64; b++)
                if ((bits[w] & (1UL << b)) != 0)
                    list.Add(ShaderKeyword.GetName(w * 64 + b));
        return list.ToArray();
    }
}

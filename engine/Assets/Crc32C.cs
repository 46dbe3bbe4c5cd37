using System.Numerics;
using System.Runtime.InteropServices;

namespace Vexa.Assets;

/// <summary>CRC-32C over bytes; the hardware instruction where the processor has one.</summary>
public static class Crc32C
{
    public static uint Compute(ReadOnlySpan<byte> data) => ~Append(0xFFFFFFFFu, data);

    /// <summary>Continues a running (non-inverted) CRC state.</summary>
    public static uint Append(uint state, ReadOnlySpan<byte> data)
    {
        int i = 0;
        ReadOnlySpan<ulong> words = MemoryMarshal.Cast<byte, ulong>(data);
        for (int w = 0; w < words.Length; w++)
            state = BitOperations.Crc32C(state, words[w]);
        i = words.Length * 8;
        for (; i < data.Length; i++)
            state = BitOperations.Crc32C(state, data[i]);
        return state;
    }
}

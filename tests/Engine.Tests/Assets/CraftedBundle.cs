using System.Buffers.Binary;
using Vexa.Assets;

namespace Engine.Tests.Assets;

/// <summary>
/// Bundles with a lying table entry but every checksum right, as an attacker would write them: only the bounds
/// checks stand between such a file and the reader.
/// </summary>
public static class CraftedBundle
{
    /// <summary>A copy of <paramref name="bundle"/> whose first entry named <paramref name="name"/> declares other numbers.</summary>
    public static byte[] WithEntry(byte[] bundle, string name, long? offset = null, int? length = null, int? stored = null)
    {
        var file = (byte[])bundle.Clone();
        var span = file.AsSpan();
        int tocLength = BinaryPrimitives.ReadInt32LittleEndian(span[16..]);
        int p = BundleLayout.HeaderSize;
        while (true)
        {
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(span[p..]);
            bool found = System.Text.Encoding.UTF8.GetString(span.Slice(p + 2, nameLength)) == name;
            p += 2 + nameLength;
            p += 1 + span[p];
            p += 1; // flags
            if (found)
                break;
            p += 8 + 4 + 4 + 4;
        }
        if (offset is long o)
            BinaryPrimitives.WriteInt64LittleEndian(span[p..], o);
        if (length is int l)
            BinaryPrimitives.WriteInt32LittleEndian(span[(p + 8)..], l);
        if (stored is int s)
            BinaryPrimitives.WriteInt32LittleEndian(span[(p + 12)..], s);
        BinaryPrimitives.WriteUInt32LittleEndian(span[20..], Crc32C.Compute(span.Slice(BundleLayout.HeaderSize, tocLength)));
        BinaryPrimitives.WriteUInt32LittleEndian(span[36..], Crc32C.Compute(span[..36]));
        return file;
    }
}

/*
 * Collects named, typed byte blobs through Add and lays them out in ToArray as header, table of
 * contents and data. ToArray sorts a copy of the list, picks the raw or compressed form of each
 * blob, writes the table with running offsets, and only then builds the file, because the header
 * needs the table's length and checksum. The collected entries stay unchanged, so more can be
 * added and ToArray called again.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Vexa.Assets;

/// <summary>
/// Writes a bundle file. The output depends only on the entries, not on the order they were added
/// nor on the time, so an unchanged build produces identical bytes.
/// </summary>
public sealed class BundleWriter
{
    readonly List<(string Name, string Type, byte[] Data, bool Deflate)> entries = new();
    /// <summary>
    /// Name and type together form the key, so one name may appear once under each of several
    /// types.
    /// </summary>
    readonly HashSet<(string, string)> keys = new();

    public int Count => entries.Count;

    public void Add(string name, string type, ReadOnlySpan<byte> data, bool deflate = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentException.ThrowIfNullOrEmpty(type);
        if (Encoding.UTF8.GetByteCount(name) > BundleLayout.MaxNameBytes)
            throw new ArgumentException($"asset name longer than {BundleLayout.MaxNameBytes} bytes", nameof(name));
        // ASCII takes one byte per character, so this length is also the byte count, and it fits
        // the single length byte in the table.
        if (type.Length > BundleLayout.MaxTypeBytes || !Ascii.IsValid(type))
            throw new ArgumentException("asset type must be short ASCII", nameof(type));
        // Runs after the other checks, so a rejected name or type does not stay reserved here.
        if (!keys.Add((name, type)))
            throw new ArgumentException($"duplicate asset {name} ({type})", nameof(name));
        // A span may point at memory the caller reuses, so the bytes are copied.
        entries.Add((name, type, data.ToArray(), deflate));
    }

    public byte[] ToArray()
    {
        var sorted = entries.ToArray();
        // Array.Sort is not stable, but keys are unique and no two entries compare equal. Ordinal
        // comparison keeps the order independent of the machine's culture.
        Array.Sort(sorted, static (a, b) =>
        {
            int c = string.CompareOrdinal(a.Name, b.Name);
            return c != 0 ? c : string.CompareOrdinal(a.Type, b.Type);
        });

        var stored = new byte[sorted.Length][];
        var flags = new BundleEntryFlags[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            stored[i] = sorted[i].Data;
            if (sorted[i].Deflate && sorted[i].Data.Length > 64)
            {
                byte[] packed = Deflate(sorted[i].Data);
                // A packed form that is no shorter is dropped, and the flag stays at its default
                // to mark the bytes as raw.
                if (packed.Length < sorted[i].Data.Length)
                {
                    stored[i] = packed;
                    flags[i] = BundleEntryFlags.Deflated;
                }
            }
        }

        var toc = new MemoryStream();
        Span<byte> num = stackalloc byte[8];
        long offset = 0;
        for (int i = 0; i < sorted.Length; i++)
        {
            byte[] name = Encoding.UTF8.GetBytes(sorted[i].Name);
            byte[] type = Encoding.ASCII.GetBytes(sorted[i].Type);
            BinaryPrimitives.WriteUInt16LittleEndian(num, (ushort)name.Length);
            toc.Write(num[..2]);
            toc.Write(name);
            toc.WriteByte((byte)type.Length);
            toc.Write(type);
            toc.WriteByte((byte)flags[i]);
            BinaryPrimitives.WriteInt64LittleEndian(num, offset);
            toc.Write(num);
            BinaryPrimitives.WriteInt32LittleEndian(num, sorted[i].Data.Length);
            toc.Write(num[..4]);
            BinaryPrimitives.WriteInt32LittleEndian(num, stored[i].Length);
            toc.Write(num[..4]);
            BinaryPrimitives.WriteUInt32LittleEndian(num, Crc32C.Compute(stored[i]));
            toc.Write(num[..4]);
            // Offsets count from the start of the data, not the file: stored lengths 100 and 40
            // give offsets 0 and 100, and a data length of 140.
            offset += stored[i].Length;
        }
        byte[] tocBytes = toc.ToArray();

        var file = new byte[BundleLayout.HeaderSize + tocBytes.Length + offset];
        var span = file.AsSpan();
        BundleLayout.Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[8..], BundleLayout.FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(span[12..], sorted.Length);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], tocBytes.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(span[20..], Crc32C.Compute(tocBytes));
        BinaryPrimitives.WriteInt64LittleEndian(span[24..], offset);
        // Must follow the other header writes, since it covers them. The reserved bytes are
        // covered too, still zero from the allocation.
        BinaryPrimitives.WriteUInt32LittleEndian(span[36..], Crc32C.Compute(span[..36]));
        tocBytes.CopyTo(span[BundleLayout.HeaderSize..]);
        int at = BundleLayout.HeaderSize + tocBytes.Length;
        for (int i = 0; i < stored.Length; i++)
        {
            stored[i].CopyTo(span[at..]);
            at += stored[i].Length;
        }
        return file;
    }

    static byte[] Deflate(byte[] data)
    {
        var ms = new MemoryStream();
        // Disposing the stream writes the last block and the zlib trailer, so the result may be
        // taken only after this statement.
        using (var z = new ZLibStream(ms, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(data);
        return ms.ToArray();
    }
}

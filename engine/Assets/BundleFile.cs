/*
 * Turns one block of bytes into a checked table of entries, and later turns an entry's index into
 * that asset's bytes. Parse works inward from header to table to each entry's stored bytes, and
 * the private constructor runs only after every check has passed. The table is read by small
 * helpers that share one cursor, passed by reference. Buffer, data start and entries are fixed
 * from then on, so Open slices by index without repeating the range checks. Inflating happens only
 * in Open, so a stream that does not inflate to its declared length is reported there, not in
 * Parse.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Vexa.Assets;

/// <summary>
/// A parsed and verified bundle file over one buffer. Parsing checks the header, the table and every
/// asset's checksum up front, so a damaged file is refused whole and nothing of it is ever handed out.
/// </summary>
public sealed class BundleFile
{
    /// <summary>
    /// Smallest first guess for an inflate buffer; an asset whose declared length is below it gets
    /// a buffer of just that length.
    /// </summary>
    const int InitialInflateBytes = 64 * 1024;

    /// <summary>
    /// Shared with the caller, not copied. Checksums are compared only in Parse, so the memory must
    /// stay unchanged while this object is in use.
    /// </summary>
    readonly ReadOnlyMemory<byte> buffer;
    /// <summary>
    /// Entry offsets count from here, the first byte after the table, not from the start of the
    /// file.
    /// </summary>
    readonly int dataStart;

    /// <summary>
    /// In table order; an entry's position here is the index Open takes and the slot AssetBundle
    /// caches the asset under.
    /// </summary>
    public IReadOnlyList<BundleEntry> Entries { get; }

    BundleFile(ReadOnlyMemory<byte> buffer, int dataStart, BundleEntry[] entries)
    {
        this.buffer = buffer;
        this.dataStart = dataStart;
        Entries = entries;
    }

    /// <summary>Parses <paramref name="bytes"/>; the bundle keeps referring to that memory.</summary>
    /// <exception cref="BundleFormatException">The bytes are not a whole, undamaged bundle.</exception>
    public static BundleFile Parse(ReadOnlyMemory<byte> bytes)
    {
        var span = bytes.Span;
        if (span.Length < BundleLayout.HeaderSize)
            throw new BundleFormatException($"truncated: {span.Length} bytes is shorter than the {BundleLayout.HeaderSize}-byte header");
        if (!span[..8].SequenceEqual(BundleLayout.Magic))
            throw new BundleFormatException("not a bundle file (bad magic)");
        // Bytes 36 to 39 hold the CRC of the 36 before them, so the sizes read below are known to
        // be as written.
        if (BinaryPrimitives.ReadUInt32LittleEndian(span[36..]) != Crc32C.Compute(span[..36]))
            throw new BundleFormatException("header checksum mismatch");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(span[8..]);
        if (version != BundleLayout.FormatVersion)
            throw new BundleFormatException($"unsupported bundle format version {version}");
        if (BinaryPrimitives.ReadUInt16LittleEndian(span[10..]) != 0 || BinaryPrimitives.ReadUInt32LittleEndian(span[32..]) != 0)
            throw new BundleFormatException("reserved header fields are not zero");
        int count = BinaryPrimitives.ReadInt32LittleEndian(span[12..]);
        int tocLength = BinaryPrimitives.ReadInt32LittleEndian(span[16..]);
        uint tocCrc = BinaryPrimitives.ReadUInt32LittleEndian(span[20..]);
        long dataLength = BinaryPrimitives.ReadInt64LittleEndian(span[24..]);
        // Bounding the count by the table's length keeps the entries array allocated below in
        // proportion to the file. The product is taken as long because two ints could overflow.
        if (count < 0 || tocLength < 0 || dataLength < 0 || (long)count * BundleLayout.MinEntrySize > tocLength)
            throw new BundleFormatException("header holds impossible sizes");
        // Once this sum equals the span's length, the table and data lengths both fit in an int,
        // which is what makes the later casts of offsets to int lossless.
        long expected = BundleLayout.HeaderSize + (long)tocLength + dataLength;
        if (expected != span.Length)
            throw new BundleFormatException(span.Length < expected
                ? $"truncated: {span.Length} of {expected} bytes"
                : $"{span.Length - expected} bytes of trailing garbage after the bundle");

        var toc = span.Slice(BundleLayout.HeaderSize, tocLength);
        if (Crc32C.Compute(toc) != tocCrc)
            throw new BundleFormatException("table of contents checksum mismatch");

        int dataStart = BundleLayout.HeaderSize + tocLength;
        var data = span[dataStart..];
        var entries = new BundleEntry[count];
        var seen = new HashSet<(string, string)>();
        int p = 0;
        for (int i = 0; i < count; i++)
        {
            // An entry is a name length (2 bytes), name, type length (1), type, flags (1), offset
            // (8), length (4), stored length (4) and CRC (4). A 5-byte name with a 4-byte type
            // thus takes 24 + 9 = 33 bytes.
            int nameLen = ReadU16(toc, ref p);
            if (nameLen > BundleLayout.MaxNameBytes)
                throw new BundleFormatException($"entry {i}: name too long");
            string name = ReadText(toc, ref p, nameLen, Encoding.UTF8, i);
            int typeLen = ReadU8(toc, ref p);
            if (typeLen == 0 || typeLen > BundleLayout.MaxTypeBytes)
                throw new BundleFormatException($"entry {i}: bad type length {typeLen}");
            string type = ReadText(toc, ref p, typeLen, Encoding.ASCII, i);
            var flags = (BundleEntryFlags)ReadU8(toc, ref p);
            // Flags of 3 leave 2 after masking and are refused, since Open would not know how to
            // read such data.
            if ((flags & ~BundleEntryFlags.Deflated) != 0)
                throw new BundleFormatException($"entry {i} ({name}): unknown flags {(int)flags}");
            long offset = ReadI64(toc, ref p);
            int length = ReadI32(toc, ref p);
            int stored = ReadI32(toc, ref p);
            uint crc = ReadU32(toc, ref p);
            // Subtracting from the data length cannot overflow where adding to a crafted offset could.
            if (offset < 0 || length < 0 || stored < 0 || offset > dataLength - stored)
                throw new BundleFormatException($"entry {i} ({name}): lies outside the data");
            if ((flags & BundleEntryFlags.Deflated) == 0 && stored != length)
                throw new BundleFormatException($"entry {i} ({name}): stored length differs from length");
            if ((flags & BundleEntryFlags.Deflated) != 0 && length > (long)stored * BundleLayout.MaxDeflateRatio + 64)
                throw new BundleFormatException($"entry {i} ({name}): declares {length} bytes from {stored} deflated bytes, more than deflate can give");
            // Covers the bytes as stored, so deflated assets are verified here without inflating
            // them.
            if (Crc32C.Compute(data.Slice((int)offset, stored)) != crc)
                throw new BundleFormatException($"entry {i} ({name}): checksum mismatch");
            // The key is name and type together: an image and a mesh may both be called "hero",
            // and AssetBundle then chooses by the requested type.
            if (!seen.Add((name, type)))
                throw new BundleFormatException($"entry {i}: duplicate asset {name} ({type})");
            entries[i] = new BundleEntry(name, type, offset, length, stored, flags, crc);
        }
        if (p != toc.Length)
            throw new BundleFormatException("table of contents has trailing bytes");
        return new BundleFile(bytes, dataStart, entries);
    }

    /// <summary>The asset's bytes: a slice of the bundle buffer, or a fresh buffer when it was stored deflated.</summary>
    public ReadOnlyMemory<byte> Open(int index)
    {
        var e = Entries[index];
        // With the data starting at 100, an offset of 20 and a stored length of 8 give bytes 120
        // to 127.
        var stored = buffer.Slice(dataStart + (int)e.Offset, e.StoredLength);
        if ((e.Flags & BundleEntryFlags.Deflated) == 0)
            return stored;
        // The buffer grows with what really inflates, so a declared length alone never allocates.
        var result = new byte[(int)Math.Min(e.Length, Math.Max(InitialInflateBytes, (long)e.StoredLength * 4))];
        int filled = 0;
        try
        {
            using var z = new ZLibStream(new ReadOnlyMemoryStream(stored), CompressionMode.Decompress);
            while (true)
            {
                // Must come before the read: reading into a full buffer returns 0, which would
                // look like the stream's end.
                if (filled == result.Length)
                {
                    if (filled == e.Length)
                    {
                        // The buffer is full at the declared length, so one more byte proves the
                        // stream too long. A zero-length asset comes here at once.
                        if (z.ReadByte() != -1)
                            throw new BundleFormatException($"asset {e.Name}: inflates past its length");
                        break;
                    }
                    // For 10,000 stored bytes declaring 200,000, the buffer goes 65,536, 131,072,
                    // 200,000. Doubling as long avoids int overflow, and the minimum makes the
                    // last size exact.
                    Array.Resize(ref result, (int)Math.Min(e.Length, (long)result.Length * 2));
                }
                int n = z.Read(result, filled, result.Length - filled);
                if (n == 0)
                    throw new BundleFormatException($"asset {e.Name}: inflates short of its length");
                filled += n;
            }
        }
        catch (InvalidDataException ex)
        {
            // AssetBundle catches only BundleFormatException when decoding, so zlib's own error is
            // converted to it.
            throw new BundleFormatException($"asset {e.Name}: bad deflate stream", ex);
        }
        return result;
    }

    static int ReadU8(ReadOnlySpan<byte> s, ref int p)
    {
        Need(s, p, 1);
        return s[p++];
    }

    static int ReadU16(ReadOnlySpan<byte> s, ref int p)
    {
        Need(s, p, 2);
        int v = BinaryPrimitives.ReadUInt16LittleEndian(s[p..]);
        p += 2;
        return v;
    }

    static int ReadI32(ReadOnlySpan<byte> s, ref int p)
    {
        Need(s, p, 4);
        int v = BinaryPrimitives.ReadInt32LittleEndian(s[p..]);
        p += 4;
        return v;
    }

    static uint ReadU32(ReadOnlySpan<byte> s, ref int p)
    {
        Need(s, p, 4);
        uint v = BinaryPrimitives.ReadUInt32LittleEndian(s[p..]);
        p += 4;
        return v;
    }

    static long ReadI64(ReadOnlySpan<byte> s, ref int p)
    {
        Need(s, p, 8);
        long v = BinaryPrimitives.ReadInt64LittleEndian(s[p..]);
        p += 8;
        return v;
    }

    static string ReadText(ReadOnlySpan<byte> s, ref int p, int length, Encoding encoding, int index)
    {
        Need(s, p, length);
        var bytes = s.Slice(p, length);
        p += length;
        // Checked first because GetString would quietly replace invalid bytes, and different
        // stored names could then become equal.
        if (encoding == Encoding.ASCII ? !Ascii.IsValid(bytes) : !System.Text.Unicode.Utf8.IsValid(bytes))
            throw new BundleFormatException($"entry {index}: name or type is not valid text");
        return encoding.GetString(bytes);
    }

    /// <summary>
    /// Every read calls this before moving the cursor, so a short table ends in a
    /// BundleFormatException rather than a range error.
    /// </summary>
    static void Need(ReadOnlySpan<byte> s, int p, int n)
    {
        if (s.Length - p < n)
            throw new BundleFormatException("table of contents ends inside an entry");
    }

    /// <summary>A read-only stream over memory, so inflating needs no copy of the stored bytes.</summary>
    sealed class ReadOnlyMemoryStream(ReadOnlyMemory<byte> memory) : Stream
    {
        int position;
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => memory.Length;
        public override long Position { get => position; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        /// <summary>
        /// Gives what is left, then 0 as the end signal: with 10 bytes, position 8 and room for 4,
        /// it returns 2, then 0.
        /// </summary>
        public override int Read(Span<byte> destination)
        {
            int n = Math.Min(destination.Length, memory.Length - position);
            memory.Span.Slice(position, n).CopyTo(destination);
            position += n;
            return n;
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}

namespace Vexa.Assets;

/// <summary>
/// Byte layout of a bundle file. All numbers little-endian.
/// <code>
///  0  "VXBUNDLE"            magic
///  8  u16 format version    1
/// 10  u16 reserved          0
/// 12  i32 entry count
/// 16  i32 table length      bytes of the table of contents
/// 20  u32 table checksum    CRC-32C of the table
/// 24  i64 data length       bytes after the table
/// 32  u32 reserved          0
/// 36  u32 header checksum   CRC-32C of bytes 0..35
/// 40  table of contents: per entry
///       u16 name length, name (UTF-8), u8 type length, type (ASCII), u8 flags,
///       i64 offset into the data, i32 length, i32 stored length, u32 CRC-32C of the stored bytes
///     then the data.
/// </code>
/// The file ends exactly where the data ends, so truncation shows as a length mismatch.
/// </summary>
public static class BundleLayout
{
    public const int HeaderSize = 40;
    public const ushort FormatVersion = 1;
    public const int MaxNameBytes = 4096;
    public const int MaxTypeBytes = 64;
    /// <summary>Smallest table entry: empty name and type.</summary>
    public const int MinEntrySize = 2 + 1 + 1 + 8 + 4 + 4 + 4;

    /// <summary>Deflate gives at most about 1032 bytes per stored byte; a longer declared length is a lie.</summary>
    public const int MaxDeflateRatio = 1032;

    public static ReadOnlySpan<byte> Magic => "VXBUNDLE"u8;

    /// <summary>File extension of asset bundles in the content-delivery layout.</summary>
    public const string Extension = ".vxb";
}

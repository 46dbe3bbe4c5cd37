/*
 * Pairs a font file's bytes with a face index, without parsing the font. Encode puts the index in
 * four little-endian bytes ahead of the file, and Decode slices the payload after them, so the
 * asset shares the payload's memory.
 */
using System.Buffers.Binary;
using Vexa.Assets;

namespace Vexa;

/// <summary>A TrueType or OpenType font file (a collection too) with the face to use.</summary>
public sealed class FontAsset : Asset
{
    public const string Tag = "font";

    ReadOnlyMemory<byte> data;

    public FontAsset(ReadOnlyMemory<byte> fontFile, int faceIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(faceIndex);
        data = fontFile;
        FaceIndex = faceIndex;
    }

    public override string TypeTag => Tag;

    /// <summary>The font file's bytes, a view of the bundle buffer.</summary>
    public ReadOnlyMemory<byte> FontFile => data;

    public int FaceIndex { get; }

    public byte[] Encode()
    {
        var result = new byte[4 + data.Length];
        BinaryPrimitives.WriteInt32LittleEndian(result, FaceIndex);
        data.Span.CopyTo(result.AsSpan(4));
        return result;
    }

    public static FontAsset Decode(ReadOnlyMemory<byte> payload)
    {
        if (payload.Length < 4)
            throw new BundleFormatException("font payload too short");
        int face = BinaryPrimitives.ReadInt32LittleEndian(payload.Span);
        // Checked before the constructor, which would report a damaged bundle as an argument error
        // instead.
        if (face < 0)
            throw new BundleFormatException("negative font face index");
        return new FontAsset(payload[4..], face);
    }

    /// <summary>
    /// Lets go of the shared buffer; FontFile is empty from then on, while FaceIndex stays.
    /// </summary>
    protected override void ReleaseData() => data = ReadOnlyMemory<byte>.Empty;
}

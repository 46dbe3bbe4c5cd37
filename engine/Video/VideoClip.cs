namespace Vexa.Video;

/// <summary>A video file kept whole (its container bytes), from a bundle's video asset or from bytes.</summary>
public sealed class VideoClip : Asset
{
    public const string Tag = "video";

    ReadOnlyMemory<byte> bytes;

    public VideoClip(ReadOnlyMemory<byte> bytes, string? name = null)
    {
        this.bytes = bytes;
        if (name != null)
            Name = name;
    }

    public override string TypeTag => Tag;

    /// <summary>The file's bytes (a view of the bundle's buffer for bundle assets).</summary>
    public ReadOnlyMemory<byte> Bytes => bytes;

    public byte[] Encode() => bytes.ToArray();

    public static VideoClip Decode(ReadOnlyMemory<byte> payload) => new(payload);

    protected override void ReleaseData() => bytes = ReadOnlyMemory<byte>.Empty;
}

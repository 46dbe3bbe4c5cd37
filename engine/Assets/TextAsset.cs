using System.Text;

namespace Vexa;

/// <summary>
/// Text or raw bytes. <see cref="Bytes"/> is a view of the bundle's own buffer: no copy is made,
/// and it stays valid until the asset is unloaded.
/// </summary>
public sealed class TextAsset : Asset
{
    public const string Tag = "text";

    ReadOnlyMemory<byte> bytes;
    string? text;

    public TextAsset(ReadOnlyMemory<byte> bytes) => this.bytes = bytes;

    public override string TypeTag => Tag;

    public ReadOnlyMemory<byte> Bytes => bytes;

    public int Length => bytes.Length;

    /// <summary>The bytes as UTF-8 text (a leading byte-order mark is skipped); decoded once.</summary>
    public string Text
    {
        get
        {
            if (text == null)
            {
                var s = bytes.Span;
                if (s.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
                    s = s[3..];
                text = Encoding.UTF8.GetString(s);
            }
            return text;
        }
    }

    protected override void ReleaseData()
    {
        bytes = ReadOnlyMemory<byte>.Empty;
        text = null;
    }
}

namespace Vexa.Assets;

/// <summary>A reference to an asset by bundle and asset name; an empty bundle means the referrer's own bundle.</summary>
public readonly record struct AssetRef(string Bundle, string Asset, string Type)
{
    public bool IsEmpty => string.IsNullOrEmpty(Asset);

    internal void Write(PayloadWriter w)
    {
        // A default reference (no strings at all) is written as the empty one.
        w.Str(Bundle ?? "");
        w.Str(Asset ?? "");
        w.Str(Type ?? "");
    }

    internal static AssetRef Read(ref PayloadReader r) => new(r.Str(), r.Str(), r.Str());

    public override string ToString() => $"{(Bundle.Length > 0 ? Bundle + ":" : "")}{Asset} ({Type})";
}

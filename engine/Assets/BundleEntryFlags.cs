namespace Vexa.Assets;

[Flags]
public enum BundleEntryFlags : byte
{
    None = 0,
    /// <summary>The stored bytes are a zlib stream of <see cref="BundleEntry.Length"/> bytes.</summary>
    Deflated = 1,
}
